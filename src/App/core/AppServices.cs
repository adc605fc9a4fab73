using System.Collections;
using AppFramework.Lua;
using Engine;
using GameSystems.App;

// The app's replaceable services in one place: the server link, the dialogs the core shows, the two
// services start-up brings up, the content sources and the script sources. The composition root
// sets them; Reset puts back the core's defaults (the UI toolkit's seams included); tests get a fresh
// set with every app world. A feature adds its seam here, never as a static of its own.
public sealed class AppServices
{
    public static AppServices Current { get; private set; } = new();

    public static void Reset()
    {
        Current = new AppServices();
        Gui.GuiServices.Reset();
    }

    // The server link: how envelopes travel, the API address the server proxy takes when it
    // registers, the failure report's address and signing text, the reachability probe's page.
    public IServerTransport Transport { get; set; } = new WebRequestTransport(NetSettings.DefaultRequestTimeout);
    public Func<string> ApiUrl { get; set; } = NetSettings.AddressTableApiUrl;
    public Func<string> CdnWarnUrl { get; set; } = NetSettings.AddressTableCdnWarnUrl;
    public string CdnWarnSecret { get; set; } = NetSettings.DefaultCdnWarnSecret;
    public string ProbeUrl { get; set; } = NetSettings.DefaultProbeUrl;

    // Asks whether to reconnect after repeated failures: (text, title, answer) gives the waitable dialog.
    public Func<string, string, Action<bool>, IEnumerator> AskReconnect { get; set; } = NetSettings.ConfirmBox;

    // The one-button alert: (text, title) gives the waitable dialog.
    public Func<string, string, IEnumerator> Alert { get; set; } = AppAlert.Dialog;

    // Until the asset manager and the Lua host are installed, the defaults only log, so start-up
    // still runs end to end.
    public IAssetsLifecycle Assets { get; set; } = new AbsentAssets();
    public Func<ILuaHost> LuaHostFactory { get; set; } = () => new AbsentLuaHost();

    // The content server's base address: the address table's.
    public Func<string> UpdateUrl { get; set; } = () => PackageInfo.inst.UpdateUrl;

    // Seconds a whole-text read from the content server may take (engine real time).
    public float WebTextTimeout { get; set; } = 20f;

    // Whole megabytes free where downloads are stored.
    public Func<long> AvailableMegabytes { get; set; } = Download.DiskSpace.FreeUnderDataFolder;

    // Picks an index below the count (the start-up page's picture).
    public Func<int, int> Pick { get; set; } = Random.Shared.Next;

    // The app's resource content host (default pictures such as the avatar).
    public string ResourceHost { get; set; } = "https://res.lumenfold.example";

    // A real number drawn uniformly from min to max (animals' rests and idle animations).
    public Func<float, float, float> Between { get; set; } = (min, max) => min + Random.Shared.NextSingle() * (max - min);

    // Where the script bundle comes from; none means the bundle runtime (FolderScriptSource reads
    // the sources in content/luascripts). The built-in resources the script loader falls back on.
    public IScriptSource? ScriptSource { get; set; }
    public IScriptResources ScriptResources { get; set; } = new EngineScriptResources();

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
