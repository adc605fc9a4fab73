namespace Engine.Animation;

// A transition's test of one parameter: "If" (bool true, or trigger set) or "IfNot" (bool false).
public sealed class AnimatorCondition
{
    public string parameter = "";
    public string mode = "If";
}
