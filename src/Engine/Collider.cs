namespace Engine;

// A shape that ray casts can hit, on its object's layer.
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;
    public bool isTrigger { get; set; }

    public abstract Bounds bounds { get; }

    internal bool Queryable => enabled && !destroyed && gameObject.activeInHierarchy;

    internal override void OnAttached() => World.Current.Colliders.Add(this);
    internal override void OnDetached() => World.Current.Colliders.Remove(this);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Queryable || !Intersect(ray, out var distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit { collider = this, distance = distance, point = ray.GetPoint(distance), normal = normal };
        return true;
    }

    // Rays that start inside a shape do not hit it.
    internal abstract bool Intersect(Ray ray, out float distance, out Vector3 normal);

    // A box in the object's local space, tested in that space so rotation and scale are exact.
    internal bool IntersectLocalBox(Ray ray, Bounds local, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        var t = transform;
        var origin = t.InverseTransformPoint(ray.origin);
        var direction = t.InverseTransformVector(ray.direction);
        var lo = local.min;
        var hi = local.max;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axisIn = -1;
        var signIn = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo[axis] || o > hi[axis]) return false;
                continue;
            }
            var t1 = (lo[axis] - o) / d;
            var t2 = (hi[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axisIn = axis;
                signIn = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMin < 0f || axisIn < 0) return false;
        // The direction was not renormalised, so the parameter is the world distance.
        distance = tMin;
        var n = Vector3.zero;
        n[axisIn] = signIn;
        var s = t.lossyScale;
        normal = t.TransformDirection(new Vector3(n.x / s.x, n.y / s.y, n.z / s.z)).normalized;
        return true;
    }
}
