/*
 * Tests a ray against the colliders of the current world and reports what it meets. Every query
 * ends in Hits, which walks the world's colliders, drops those ruled out by layer or trigger
 * setting, and returns the rest's hits in no order of distance. The single-hit casts then keep the
 * nearest, while RaycastAll sorts them. A line cast is a ray cast limited to the line's own
 * length.
 */
namespace Engine;

// Ray casts against the colliders of live objects, filtered by layer.
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Inverting the single bit of layer 2 leaves the other 31 set, so a cast given no mask passes
    /// over that layer alone.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    public static bool queriesHitTriggers { get; set; } = true;

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var found = false;
        foreach (var hit in Hits(ray, maxDistance, layerMask, triggers))
        {
            // A later hit must be strictly nearer to replace the kept one, so at equal distances
            // the collider that comes first in the world's list wins.
            if (found && hit.distance >= hitInfo.distance) continue;
            hitInfo = hit;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    // Whether anything on the layers lies on the line from start to end; the hit is the nearest to start.
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var line = end - start;
        var length = line.magnitude;
        // Points that coincide give no direction to divide out below, so the answer is no hit,
        // even if the point lies inside a collider.
        if (length <= 0f)
        {
            hitInfo = default;
            return false;
        }
        return Raycast(new Ray(start, line / length), out hitInfo, length, layerMask, triggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) =>
        Linecast(start, end, out _, layerMask);

    // Every hit, nearest first.
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Hits(ray, maxDistance, layerMask, triggers).OrderBy(h => h.distance).ToArray();

    private static List<RaycastHit> Hits(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Ignore matches neither test and so gives false; only UseGlobal consults the shared
        // switch.
        var hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        var hits = new List<RaycastHit>();
        foreach (var c in World.Current.Colliders)
        {
            // The layer number becomes a single bit: layer 3 gives 8, which must be set in the
            // mask.
            if (!c.Queryable || (layerMask & (1 << c.gameObject.layer)) == 0 || (c.isTrigger && !hitTriggers)) continue;
            if (c.Raycast(ray, out var hit, maxDistance)) hits.Add(hit);
        }
        return hits;
    }
}
