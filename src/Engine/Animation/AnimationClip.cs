namespace Engine.Animation;

// A named motion of a model's parts: tracks of transform keys over length seconds, looping or played once.
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop = true;
    public List<AnimationTrack> tracks = new();
}
