using Engine;

namespace AppFramework.Lua;

[LuaOpen]
public static class GameUtils
{
    // A ray cast with no distance limit against every layer but the one that ignores ray casts.
    public static bool Raycast(Ray ray, out RaycastHit hit) =>
        Physics.Raycast(ray, out hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    // A script's click handler on a UI object, called without arguments. The listener's own Add has two
    // overloads, between which a script's function converts to either, depending on what was called before.
    public static void AddClick(Gui.GObject target, NLua.LuaFunction handler) =>
        target.OnClick.Add(() => LuaFacade.LuaEnv?.Call(handler));
}
