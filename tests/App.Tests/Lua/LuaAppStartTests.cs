/*
 * Boots the app twice in one process and checks through the log that the Lua scripts take over
 * each time. The constructor builds the content into a temporary package and points the host at
 * it, while the test itself sets the asset manager and the Lua host factory before the scene is
 * opened. ShutDown then leads to a restart within the next steps, and the Lua VM must be the same
 * object afterwards.
 */
using AppFramework.Lua;
using ContentBuild;
using Engine;
using Plugins.Stowage;

namespace App.Tests.Lua;

// The whole start: the start-up scene, the asset manager over a package built from the
// repository's content, and the Lua host reading the script bundle and running the boot scripts.
[Collection(LuaCollection.Name)]
public sealed class LuaAppStartTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("lua-start-").FullName;
    readonly HeadlessHost host;

    public LuaAppStartTests()
    {
        var content = Path.Combine(FolderScriptSource.FindContent()!.Root, "..");
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(content, BundleMap.FileName)), content).Build();
        ContentOutput.Write(build, Path.Combine(root, "package"), Path.Combine(root, "server"));
        Utility.dataPath = "";
        Resources.RegisterText(GameSystems.App.PackageInfo.ResourceName, "{}");
        GameSystems.App.PackageInfo.Reset();
        host = new HeadlessHost(new HostOptions { DataPath = Path.Combine(root, "data"), PackagePath = Path.Combine(root, "package"), ConsoleLog = false });
        // With no source set, the scripts have to come from the bundle in the package.
        AppServices.Current.ScriptSource = null;
    }

    public void Dispose()
    {
        AppFacade.PurgeInstance();
        LuaScript.DisposeAll();
        LuaGCDelegate.Dispose();
        AssetsManager.Dispose();
        // The seams, the bundle runtime and the UI toolkit are process-wide: the next test starts from nothing.
        AppWorld.Restore();
        host.Dispose();
        Utility.dataPath = "";
        // Deleted last, since the host's data and package paths lie inside it.
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_app_starts_its_scripts_from_the_bundle_and_restarts_in_the_same_VM()
    {
        using var log = new LogCapture();
        AppServices.Current.Assets = new AssetsLifecycle();
        AppServices.Current.LuaHostFactory = () => new LuaFacade();

        StartupScene.Open();
        host.Step(2);

        // The "in memory" line shows that the script was found in the loaded bundle.
        Assert.True(log.Contains(LogType.Log, "Found lua script : LuaFacade in memory"));
        Assert.True(log.Contains(LogType.Log, "LuaFacade OnCreate: the scripts take over the start-up"));
        Assert.IsType<LuaFacade>(AppFacade.GetInstance().LuaFacade);
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        var vm = LuaFacade.LuaEnv;
        // Both starts log the same take-over line, so the old one must go before the restart is
        // checked.
        log.Clear();

        AppFacade.GetInstance().ShutDown();
        host.Step(3);

        Assert.True(log.Contains(LogType.Log, "LuaFacade OnTeardown"));
        Assert.True(log.Contains(LogType.Log, "LuaFacade OnCreate: the scripts take over the start-up"));
        // Code that holds on to the VM stays valid over a restart, but globals set before it are
        // also still there.
        Assert.Same(vm, LuaFacade.LuaEnv);
    }
}
