/*
 * Tests rays against a sphere that follows its transform, by solving a quadratic for the nearer
 * crossing. Bounds and Intersect share WorldRadius, so both scale alike.
 */
namespace Engine;

public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;

    private float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            // The largest axis wins, so the shape stays a sphere: radius 0.5 at scale (1, -3, 2)
            // gives 1.5.
            return radius * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
        }
    }

    public override Bounds bounds => new(transform.TransformPoint(center), Vector3.one * (WorldRadius * 2f));

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        var c = transform.TransformPoint(center);
        var r = WorldRadius;
        var oc = ray.origin - c;
        var b = Vector3.Dot(oc, ray.direction);
        var q = oc.sqrMagnitude - r * r;
        // A ray that starts inside or on the sphere does not hit it.
        if (q <= 0f) return false;
        var disc = b * b - q;
        if (disc < 0f || b > 0f) return false;
        // The nearer root, for a unit direction: starting 5 before the centre of a radius 1
        // sphere, b = -5, q = 24, disc = 1, distance = 4.
        distance = -b - MathF.Sqrt(disc);
        normal = (ray.GetPoint(distance) - c).normalized;
        return true;
    }
}
