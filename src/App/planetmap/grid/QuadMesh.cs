using Engine;

namespace PlanetMap;

// The mesh of one chunk: two triangles per cell with unshared vertices, so each cell carries its own
// slice without blending into its neighbours. The slice travels in the second coordinates (the
// engine's texture-array layer); the first ones span the cell's square of its slice.
public class QuadMesh : Behaviour
{
    // Shared by every chunk and reused on each rebuild, so a rebuild allocates only the final arrays.
    private static readonly List<Vector3> vertices = new();
    private static readonly List<int> triangles = new();
    private static readonly List<Color> colors = new();
    private static readonly List<Vector3> terrainTypes = new();
    private static readonly List<Vector2> uvs = new();

    public Transform? BaseMesh;
    public Mesh quadMesh = null!;
    public BoxCollider boxCollider = null!;

    protected override void Awake()
    {
        quadMesh = new Mesh { name = "Quad Mesh" };
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = quadMesh;
        boxCollider = gameObject.AddComponent<BoxCollider>();
    }

    public void Triangulate(QuadCell?[] cells)
    {
        quadMesh.Clear();
        vertices.Clear();
        triangles.Clear();
        colors.Clear();
        terrainTypes.Clear();
        uvs.Clear();
        foreach (var cell in cells)
            if (cell != null) Triangulate(cell);
        quadMesh.vertices = vertices.ToArray();
        quadMesh.triangles = triangles.ToArray();
        quadMesh.colors = colors.ToArray();
        quadMesh.uv = uvs.ToArray();
        var layers = new Vector2[terrainTypes.Count];
        for (var i = 0; i < layers.Length; i++) layers[i] = new Vector2(terrainTypes[i].x, terrainTypes[i].y);
        quadMesh.uv2 = layers;
        quadMesh.RecalculateNormals();

        var centre = quadMesh.bounds.center;
        boxCollider.center = centre;
        boxCollider.size = new Vector3(50f, 0.1f, 50f);
        if (BaseMesh != null)
        {
            var c = transform.InverseTransformPoint(centre);
            BaseMesh.localScale = new Vector3(50f, 10f, 50f);
            BaseMesh.localPosition = new Vector3(c.x, -5.1f, c.z);
        }
    }

    public void Triangulate(QuadCell cell)
    {
        Triangulate(0, cell);
        Triangulate(2, cell);
    }

    public void Triangulate(int k, QuadCell cell)
    {
        var p = cell.transform.localPosition;
        var corners = QuadMetrics.corners;
        AddTriangle(p + corners[k], p + corners[k + 1], p + corners[k + 2]);
        for (var i = k; i < k + 3; i++) uvs.Add(new Vector2(corners[i].x / QuadMetrics.sideLength + 0.5f, corners[i].z / QuadMetrics.sideLength + 0.5f));
        float t = cell.TerrainTypeIndex;
        AddTriangleTerrainTypes(new Vector3(t, t, t));
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        triangles.Add(n);
        triangles.Add(n + 1);
        triangles.Add(n + 2);
    }

    public void AddTriangleTerrainTypes(Vector3 types)
    {
        terrainTypes.Add(types);
        terrainTypes.Add(types);
        terrainTypes.Add(types);
    }
}
