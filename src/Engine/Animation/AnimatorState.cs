namespace Engine.Animation;

// A state of the controller plays one clip by name at a speed.
public sealed class AnimatorState
{
    public string name = "";
    public string clip = "";
    public float speed = 1f;
}
