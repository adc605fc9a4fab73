using Engine;

namespace AppFramework.Lua;

// Ticks the VM's housekeeping at most once a second, from a hidden object that survives scene loads.
public class LuaGCDelegate : Behaviour
{
    public const float GcInterval = 1.0f;

    // Class-wide and never reset: the rhythm carries on across restarts.
    static readonly LuaGcClock clock = new(GcInterval);
    static readonly SceneSingleton<LuaGCDelegate> _instance = new("LuaGCDelegate", survivesSceneLoads: true,
        d => d.gameObject.hideFlags = HideFlags.HideInHierarchy);

    internal static float LastGcTime => clock.LastGcTime;

    public static void Init() => _ = _instance.Instance;

    public static void Dispose() => _instance.Drop();

    internal static bool Tick(float now)
    {
        if (!clock.Due(now))
            return false;
        LuaFacade.LuaEnv?.Tick();
        clock.Ticked(Time.time);
        return true;
    }

    protected override void Update() => Tick(Time.time);
}
