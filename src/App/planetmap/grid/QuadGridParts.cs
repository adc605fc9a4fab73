using Engine;

namespace PlanetMap;

// The built-in cell and chunk the grid makes when its template names none: a chunk at the grid's
// origin with its mesh object (on the grid's layer, for the brush and placement rays) and the slab
// drawn under it.
public static class QuadGridParts
{
    private static readonly Color SlabColor = new(0.55f, 0.42f, 0.3f);

    public static GameObject Cell() => new("Quad Cell", typeof(QuadCell));

    public static GameObject Chunk(int layer)
    {
        var root = new GameObject("Quad Grid Chunk");
        var meshObject = new GameObject("Quad Mesh") { layer = layer };
        meshObject.transform.SetParent(root.transform, false);
        meshObject.AddComponent<MeshFilter>();
        meshObject.AddComponent<MeshRenderer>();
        var slab = new GameObject("Base Mesh");
        slab.transform.SetParent(root.transform, false);
        slab.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        slab.AddComponent<MeshRenderer>().sharedMaterial = new Material(SlabColor);
        meshObject.AddComponent<QuadMesh>().BaseMesh = slab.transform;
        root.AddComponent<QuadGridChunk>();
        return root;
    }
}
