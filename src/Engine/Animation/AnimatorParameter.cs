namespace Engine.Animation;

// A named switch of a controller: a bool that stays as set, or a trigger that stays set until a transition uses it.
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public bool defaultBool;
}
