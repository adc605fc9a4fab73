namespace Engine.Animation;

// From a state (or "Any" state) to another when every condition holds and, with an exit time, once the
// state has played that share of its clip; the change blends over duration seconds.
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string from = AnyState;
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration = 0.2f;
}
