using ContentBuild;
using Engine;
using Engine.Bundles;
using GameSystems.App;
using Plugins.Stowage;

namespace App.Tests.Assets;

// The asset manager over a package built from the repository's own content/.
[Collection(AssetsCollection.Name)]
public sealed class SampleContentTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("sample-content-").FullName;
    private readonly HeadlessHost host;

    public SampleContentTests()
    {
        var content = Path.Combine(RepoRoot(), "content");
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(content, BundleMap.FileName)), content).Build();
        ContentOutput.Write(build, Path.Combine(root, "package"), Path.Combine(root, "server"));
        Utility.dataPath = "";
        Resources.RegisterText(PackageInfo.ResourceName, "{}");
        PackageInfo.Reset();
        host = new HeadlessHost(new HostOptions { DataPath = Path.Combine(root, "data"), PackagePath = Path.Combine(root, "package"), ConsoleLog = false });
    }

    public void Dispose()
    {
        AssetsManager.Dispose();
        host.Dispose();
        Utility.dataPath = "";
        Utility.downloadURL = "";
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_app_content_initialises_and_serves_scripts_tables_and_packages()
    {
        using var log = new LogCapture();
        AssetsManager.Initialize();
        host.Step();

        Assert.True(log.Contains(LogType.Log, "persisitent version path : " + Path.Combine(root, "data") + "/AssetBundles/Linux/versions.txt"));
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        Assert.Contains(new BundleScriptSource().ReadAll(), s => s.Key == "assets/luascripts/luafacade.lua.txt");

        var config = Bundles.Load("config")!;
        var tables = config.assetBundle!.LoadAllAssets<TextAsset>();
        Assert.Contains(tables, t => t.name == "Constant_id" && t.bytes.Length > 0);
        config.Release();

        var dialog = Bundles.Load("assets/uiassets/dialog_ab")!;
        Assert.NotNull(dialog.assetBundle!.GetEntry("package.xml"));
        dialog.Release();
        Assert.Empty(Bundles.bundles);
    }

    [Fact]
    public void Start_up_initialises_the_manager_the_scripts_come_from_their_bundle_and_shut_down_disposes_it()
    {
        using var log = new LogCapture();
        AppServices.Current.Assets = new AssetsLifecycle();
        AppServices.Current.LuaHostFactory = () => new ScriptsOnlyHost();
        var scripts = AppServices.Current.ScriptSource;
        try
        {
            StartupScene.Open();
            host.Step(2);
            Assert.True(AssetsManager.Initialized);
            Assert.True(log.Contains(LogType.Log, "persisitent version path : "));
            Assert.Equal(File.ReadAllBytes(Path.Combine(RepoRoot(), "content", "luascripts", "LuaFacade.lua")),
                AppFramework.Lua.LuaFacade.LoadLua("LuaFacade"));

            AppFacade.GetInstance().ShutDown();
            Assert.False(AssetsManager.Initialized);
            Assert.True(log.Contains(LogType.Log, "All assets unloaded"));
        }
        finally
        {
            AppFacade.PurgeInstance();
            AppServices.Reset();
            AppServices.Current.ScriptSource = scripts;
        }
    }

    // Loads the scripts the way the Lua host does, from the script bundle, and runs none.
    private sealed class ScriptsOnlyHost : ILuaHost
    {
        public void StartUp()
        {
            AppServices.Current.ScriptSource = new BundleScriptSource();
            AppFramework.Lua.LuaFacade.LoadAllScriptsIntoMemory();
        }

        public void ShutDown() { }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("No repository root above " + AppContext.BaseDirectory);
    }
}
