/*
 * Starts the app from a package built in a temporary folder, replaces C# methods with Lua
 * functions and checks which side answers before and after a restart. The constructor writes the
 * package and sets the process-wide services, which must be in place before Start opens the
 * start-up scene. Start and Restart set the script source first and then step the host, so that
 * the boot that follows picks it up. Each case then reads the outcome from return values and from
 * the captured log.
 */
using AppFramework.Lua;
using ContentBuild;
using Engine;
using Mvc;
using Plugins.Stowage;

namespace App.Tests.Lua;

// The real app's start with a "Hotfix" script that patches app classes: the patched methods divert
// to Lua, and the stock "RemoveHotfix" undoes it at shut-down.
[Collection(LuaCollection.Name)]
public sealed class HotfixAppTests : IDisposable
{
    /// <summary>
    /// The same key is written in the constructor, read from both C# and Lua, and cleared in
    /// Dispose, because AppEnv's keys are static and outlast the host.
    /// </summary>
    const string ProbeKey = "hotfix-probe";

    readonly string root = Directory.CreateTempSubdirectory("hotfix-app-").FullName;
    readonly HeadlessHost host;
    readonly LogCapture log = new();

    public HotfixAppTests()
    {
        // The script folder sits inside the content folder, so its parent is where the bundle map
        // and the rest of the content are found.
        var content = Path.Combine(FolderScriptSource.FindContent()!.Root, "..");
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(content, BundleMap.FileName)), content).Build();
        ContentOutput.Write(build, Path.Combine(root, "package"), Path.Combine(root, "server"));
        Utility.dataPath = "";
        Resources.RegisterText(GameSystems.App.PackageInfo.ResourceName, "{}");
        GameSystems.App.PackageInfo.Reset();
        // PackagePath must point at the folder the build was just written to, since the app loads
        // its bundles from there.
        host = new HeadlessHost(new HostOptions { DataPath = Path.Combine(root, "data"), PackagePath = Path.Combine(root, "package"), ConsoleLog = false });
        AppServices.Current.Assets = new AssetsLifecycle();
        AppServices.Current.LuaHostFactory = () => new LuaFacade();
        // "stock" is the unpatched answer. A patched GetKey returns "patched:hotfix-probe"
        // instead, so the two can't be confused.
        AppEnv.SetKey(ProbeKey, "stock");
    }

    public void Dispose()
    {
        AppFacade.PurgeInstance();
        // Slots outlive restarts: whatever a case left patched is emptied here.
        HotfixBridge.Patch(typeof(AppEnv), nameof(AppEnv.GetKey), null);
        HotfixBridge.Patch(typeof(AppFacade), nameof(AppFacade.RegisterMediator), null);
        LuaScript.DisposeAll();
        LuaGCDelegate.Dispose();
        AssetsManager.Dispose();
        // The seams, the bundle runtime and the UI toolkit are process-wide: the next test starts from nothing.
        AppWorld.Restore();
        AppEnv.SetKey(ProbeKey, null);
        log.Dispose();
        host.Dispose();
        Utility.dataPath = "";
        // The host's data and package paths lie under this folder, so it is deleted only after the
        // host is disposed.
        Directory.Delete(root, recursive: true);
    }

    // The stock "Hotfix" script with entries in its table of patches.
    static MemoryScripts ScriptsPatching(string patches)
    {
        var scripts = new MemoryScripts().WithContent();
        var stock = File.ReadAllText(Path.Combine(FolderScriptSource.FindContent()!.Root, "Hotfix.lua"));
        // Replace does nothing when its text is absent, so a reworded stock script would quietly
        // install no patch. This check makes such a change fail here instead.
        Assert.Contains("Patches = {}", stock);
        return scripts.Script("Hotfix", stock.Replace("Patches = {}", "Patches = {\n" + patches + "\n}"));
    }

    /// <summary>
    /// One entry of the patch table: class name, method name and the replacement function. It logs
    /// as well as answers, so that a case can tell from the log that Lua ran.
    /// </summary>
    const string GetKeyPatch = """
            { "AppEnv", "GetKey", function(k, defaultValue)
                CS.Engine.Debug.Log("Hotfix: AppEnv.GetKey(" .. k .. ") answered by Lua")
                return "patched:" .. k
            end },
        """;

    /// <summary>
    /// Passing null leaves the app with the stock scripts from the built package.
    /// </summary>
    void Start(IScriptSource? scripts)
    {
        AppServices.Current.ScriptSource = scripts;
        StartupScene.Open();
        host.Step(2);
    }

    /// <summary>
    /// The source is swapped before ShutDown because the app boots again during the steps that
    /// follow and reads its scripts anew.
    /// </summary>
    void Restart(IScriptSource? scripts)
    {
        AppServices.Current.ScriptSource = scripts;
        AppFacade.GetInstance().ShutDown();
        host.Step(3);
    }

    /// <summary>
    /// Calls the static method from the script side, to show that a patch also holds for Lua
    /// callers. The default 'unset' differs from the stock and the patched answer, so a lost key
    /// would show. It needs a started app, as LuaEnv is read without a null check.
    /// </summary>
    static object? GetKeyFromScripts() =>
        LuaFacade.LuaEnv!.DoString($"return CS.AppEnv.GetKey('{ProbeKey}', 'unset')")[0];

    [Fact]
    public void A_patched_GetKey_is_answered_by_Lua_until_RemoveHotfix_runs_at_shut_down()
    {
        Start(ScriptsPatching(GetKeyPatch));

        Assert.True(log.Contains(LogType.Log, "Hotfix: 1 patches installed"));
        Assert.True(log.Contains(LogType.Log, "LuaFacade OnCreate: the scripts take over the start-up"));
        Assert.Equal("patched:" + ProbeKey, AppEnv.GetKey(ProbeKey));
        Assert.Equal("patched:" + ProbeKey, GetKeyFromScripts());
        Assert.True(log.Contains(LogType.Log, $"Hotfix: AppEnv.GetKey({ProbeKey}) answered by Lua"));
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        // The first start logged some of the same lines that are expected after the restart, so
        // they are dropped here to keep the later checks from passing on old entries.
        log.Clear();

        // Back to the stock scripts: the shut-down's "RemoveHotfix" is the one that came with the patch.
        Restart(null);

        Assert.True(log.Contains(LogType.Log, "RemoveHotfix: patches removed"));
        Assert.True(log.Contains(LogType.Log, "Hotfix: 0 patches installed"));
        Assert.True(log.Contains(LogType.Log, "LuaFacade OnCreate: the scripts take over the start-up"));
        Assert.Equal("stock", AppEnv.GetKey(ProbeKey));
        Assert.Equal("stock", GetKeyFromScripts());
        // The log now also covers the two GetKey calls just above, so an entry from the patch
        // would mean that one of them still went through Lua.
        Assert.False(log.Contains(LogType.Log, "answered by Lua"));
    }

    [Fact]
    public void Without_RemoveHotfix_undoing_it_the_patch_outlives_the_restart()
    {
        // This script takes the place of the stock "RemoveHotfix" and only logs, so nothing
        // empties the patched slot at shut-down.
        var scripts = ScriptsPatching(GetKeyPatch).Script("RemoveHotfix", "CS.Engine.Debug.Log('RemoveHotfix: kept everything')");
        Start(scripts);

        Restart(null);

        Assert.True(log.Contains(LogType.Log, "RemoveHotfix: kept everything"));
        // The app now runs stock scripts with no patches of their own, yet the old Lua function
        // still answers, which also shows that its VM was not torn down.
        Assert.Equal("patched:" + ProbeKey, AppEnv.GetKey(ProbeKey));
    }

    [Fact]
    public void A_patched_override_of_the_app_facade_runs_the_inherited_code_through_hotfix_base()
    {
        Start(null);
        var facade = AppFacade.GetInstance();
        var listener = new Announcements();
        facade.RegisterMediator(listener);
        // The listener hears its own registration, so it is already subscribed when the
        // announcement is sent. The list is cleared next so that later checks see only new names.
        Assert.Equal([Announcements.Name], listener.Heard);
        listener.Heard.Clear();
        log.Clear();

        // A patch of the running app's facade (one overload of several: the others are not called here).
        LuaFacade.LuaEnv!.DoString("""
            hotfix("AppFacade", "RegisterMediator", function(self, mediator)
                CS.Engine.Debug.Log("Hotfix: RegisterMediator " .. mediator.MediatorName .. " without the announcement")
                hotfix_base(self, "RegisterMediator", mediator)
            end)
            """);
        // The call enters the Lua function, which passes the mediator on through hotfix_base to
        // the inherited method and so skips the override's announcement.
        facade.RegisterMediator(new Mediator("HotfixProbe"));

        // The framework's own registration ran; the app's override (which announces it) did not.
        Assert.NotNull(facade.RetrieveMediator("HotfixProbe"));
        Assert.True(log.Contains(LogType.Log, "Hotfix: RegisterMediator HotfixProbe without the announcement"));
        Assert.Empty(listener.Heard);

        // Passing nil as the function empties the slot, and the C# override runs again from the
        // next call on.
        LuaFacade.LuaEnv.DoString("hotfix('AppFacade', 'RegisterMediator', nil)");
        facade.RegisterMediator(new Mediator("HotfixProbeAfterwards"));

        // Exactly one name is expected: the patched registration stayed silent and the one after
        // the patch's removal was announced.
        Assert.Equal(["HotfixProbeAfterwards"], listener.Heard);
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    // Records the names of the mediators whose registration the app announces.
    sealed class Announcements() : Mediator(Name)
    {
        /// <summary>
        /// Used both as the mediator's own name and as the first name it should hear.
        /// </summary>
        public const string Name = "HotfixAnnouncements";

        public List<string> Heard { get; } = [];

        public override IList<string> ListNotificationInterests() => [NotificationStatics.MediatorRegistered];

        /// <summary>
        /// The announcement carries the registered mediator itself as its body, so the cast fails
        /// loudly if that ever changes.
        /// </summary>
        public override void HandleNotification(INotification notification) =>
            Heard.Add(((IMediator)notification.Body!).MediatorName);
    }
}
