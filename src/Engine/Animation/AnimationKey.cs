namespace Engine.Animation;

// One key of a track: the value (a position, Euler angles in degrees, or a scale) at a time in seconds.
public sealed class AnimationKey
{
    public float time;
    public Vector3 value;
}
