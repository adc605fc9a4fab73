/*
 * Carries the result of one ray hit; in a default value the collider is null, and transform and
 * gameObject then give null instead of throwing.
 */
namespace Engine;

public struct RaycastHit
{
    public Vector3 point { get; set; }
    public Vector3 normal { get; set; }
    public float distance { get; set; }
    public Collider? collider { get; set; }

    public readonly Transform? transform => collider?.transform;
    public readonly GameObject? gameObject => collider?.gameObject;
}
