using Engine;

// The two services start-up brings up, set by the composition root. Until the asset manager
// and the Lua host are installed, the defaults only log, so start-up still runs end to end.
public static class StartupServices
{
    public static IAssetsLifecycle Assets { get; set; } = new AbsentAssets();

    public static Func<ILuaHost> LuaHostFactory { get; set; } = () => new AbsentLuaHost();

    public static void Reset()
    {
        Assets = new AbsentAssets();
        LuaHostFactory = () => new AbsentLuaHost();
    }

    private sealed class AbsentAssets : IAssetsLifecycle
    {
        public void Initialize() => Debug.Log("StartupServices: no asset manager installed, Initialize skipped.");
        public void Dispose() => Debug.Log("StartupServices: no asset manager installed, Dispose skipped.");
    }

    private sealed class AbsentLuaHost : ILuaHost
    {
        public void StartUp() => Debug.Log("StartupServices: no Lua host installed, StartUp skipped.");
        public void ShutDown() => Debug.Log("StartupServices: no Lua host installed, ShutDown skipped.");
    }
}
