/*
 * Keeps a box in local space and builds a fresh Bounds from it for each world-bounds query and ray
 * test.
 */
namespace Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.one;

    public override Bounds bounds => WorldBounds.Of(transform, new Bounds(center, size));

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal) =>
        IntersectLocalBox(ray, new Bounds(center, size), out distance, out normal);
}
