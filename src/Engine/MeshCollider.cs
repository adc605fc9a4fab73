namespace Engine;

// Hit-tests the bounds of the object's mesh (from its MeshFilter, or the mesh given here).
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh { get; set; }

    private Bounds LocalBounds => (sharedMesh ?? GetComponent<MeshFilter>()?.sharedMesh)?.bounds ?? new Bounds(Vector3.zero, Vector3.zero);

    public override Bounds bounds => WorldBounds.Of(transform, LocalBounds);

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        var local = LocalBounds;
        // A flat mesh (a plane or quad) still gets a sliver of thickness so it can be hit.
        var size = local.size;
        for (var axis = 0; axis < 3; axis++)
            if (size[axis] < 1e-4f) size[axis] = 1e-4f;
        return IntersectLocalBox(ray, new Bounds(local.center, size), out distance, out normal);
    }
}
