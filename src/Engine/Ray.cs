/*
 * A start point and a direction that the constructor and setter both normalize, so GetPoint's
 * distance is a length in world units.
 */
namespace Engine;

public struct Ray
{
    /// <summary>
    /// Zero in a default Ray, which skips the constructor.
    /// </summary>
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = direction.normalized;
    }

    public Vector3 origin { get; set; }

    public Vector3 direction
    {
        readonly get => dir;
        set => dir = value.normalized;
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
