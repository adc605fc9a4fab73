using Engine;

namespace AppFramework.Lua;

[LuaOpen]
public static class GameUtils
{
    // A ray cast with no distance limit against every layer but the one that ignores ray casts.
    public static bool Raycast(Ray ray, out RaycastHit hit) =>
        Physics.Raycast(ray, out hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);
}
