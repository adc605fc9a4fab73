using Engine;
using NLua;

namespace AppFramework.Lua;

public static class LuaBehaviourExtention
{
    // The environment of the object's (first) LuaBehaviour.
    public static LuaTable? GetLuaComponent(this GameObject? sceneNode) =>
        Engine.Object.IsAlive(sceneNode) ? sceneNode!.GetComponent<LuaBehaviour>()?.GetLuaScript() : null;
}
