using Engine;

namespace AppFramework.Lua;

// Ticks the VM's housekeeping at most once a second, from a hidden object that survives scene loads.
public class LuaGCDelegate : Behaviour
{
    public const float GcInterval = 1.0f;

    // Class-wide and never reset: the rhythm carries on across restarts.
    static readonly LuaGcClock clock = new(GcInterval);
    static GameObject? _instance;

    internal static float LastGcTime => clock.LastGcTime;

    public static void Init()
    {
        if (Engine.Object.IsAlive(_instance))
            return;
        var host = new GameObject("LuaGCDelegate") { hideFlags = HideFlags.HideInHierarchy };
        host.AddComponent<LuaGCDelegate>();
        DontDestroyOnLoad(host);
        _instance = host;
    }

    public static void Dispose()
    {
        if (_instance is not null)
            Destroy(_instance);
        _instance = null;
    }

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
