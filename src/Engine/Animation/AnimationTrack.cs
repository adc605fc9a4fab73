namespace Engine.Animation;

// The keys of one property ("position", "rotation" or "scale", all local) of one part, found by its path
// below the animator's object ("" is the object itself; "Body/Tail" a grandchild). Values between keys are
// interpolated linearly.
public sealed class AnimationTrack
{
    public string path = "";
    public string property = "rotation";
    public List<AnimationKey> keys = new();

    internal Vector3 Sample(float time)
    {
        if (keys.Count == 0) return Vector3.zero;
        if (time <= keys[0].time) return keys[0].value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.time - a.time;
            return span <= 0 ? b.value : Vector3.Lerp(a.value, b.value, (time - a.time) / span);
        }
        return keys[^1].value;
    }
}
