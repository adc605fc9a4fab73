using AppFramework.Lua;
using Engine;

namespace CourseBehaviours;

// One flying card as the scripts describe it.
[LuaOpen]
public class CardFlyData
{
    public Vector3 Position = Vector3.zero;
    public string ImageUrl = "";
    public string Text = "";
    public string EffectUrl = "";
}
