/*
 * Builds the repository's real content into a temporary package and checks that the app can start
 * from it and load what its tables refer to. The constructor does the build and starts a headless
 * host, but each test initialises the manager, either directly or through the app's start-up
 * scene. The tests then go from bundles and scripts to single asset paths, mostly with a log
 * capture that must stay free of errors. Static settings and services are put back afterwards,
 * because other tests in the process share them.
 */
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
        // These statics may hold values from an earlier test, so they are set before the host
        // starts.
        Utility.dataPath = "";
        Resources.RegisterText(PackageInfo.ResourceName, "{}");
        PackageInfo.Reset();
        host = new HeadlessHost(new HostOptions { DataPath = Path.Combine(root, "data"), PackagePath = Path.Combine(root, "package"), ConsoleLog = false });
    }

    public void Dispose()
    {
        // The manager is disposed while the host still exists, and the folder is deleted last,
        // after both have let go of it.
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
        // Bundles loaded by name have to be released by hand. The empty list at the end shows that
        // both are gone, together with any dependencies, without another frame.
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
        // The script host below replaces this source during start-up, so the current one is kept
        // to be put back in the finally block.
        var scripts = AppServices.Current.ScriptSource;
        try
        {
            StartupScene.Open();
            host.Step(2);
            Assert.True(AssetsManager.Initialized);
            Assert.True(log.Contains(LogType.Log, "persisitent version path : "));
            // The script must come out of its bundle byte for byte as it is in the content folder.
            Assert.Equal(File.ReadAllBytes(Path.Combine(RepoRoot(), "content", "luascripts", "LuaFacade.lua")),
                AppFramework.Lua.LuaFacade.LoadLua("LuaFacade"));

            AppFacade.GetInstance().ShutDown();
            Assert.False(AssetsManager.Initialized);
            Assert.True(log.Contains(LogType.Log, "All assets unloaded"));
        }
        finally
        {
            // This runs even when an assertion fails, or the facade and the replaced services
            // would leak into later tests. The saved source goes back after the reset, which would
            // otherwise undo it.
            AppFacade.PurgeInstance();
            AppServices.Reset();
            AppServices.Current.ScriptSource = scripts;
        }
    }

    // Loads the scripts the way the Lua host does, from the script bundle, and runs none.
    private sealed class ScriptsOnlyHost : ILuaHost
    {
        /// <summary>
        /// The source is set before loading, because loading all scripts reads from the current
        /// one.
        /// </summary>
        public void StartUp()
        {
            AppServices.Current.ScriptSource = new BundleScriptSource();
            AppFramework.Lua.LuaFacade.LoadAllScriptsIntoMemory();
        }

        public void ShutDown() { }
    }

    // Every asset path a table row names, and the fixed paths the map, the galaxy and the loading looks ask for,
    // loads through the asset manager as what its field means.
    [Fact]
    public void Every_row_path_and_every_fixed_path_loads_as_its_kind()
    {
        using var log = new LogCapture();
        AssetsManager.Initialize();
        host.Step();
        // One object is handed to every load as the holder and destroyed at the end of the test.
        var holder = new GameObject("holder");
        var paths = new List<string>
        {
            "Assets/Game/Audio/se_object_destroy.mp3", "Assets/Game/Audio/se_object_listopen.mp3", "Assets/Game/Audio/se_err021.mp3",
            "Assets/Game/Audio/se_err022.mp3", "Assets/Game/Audio/se_err023.mp3", "Assets/Game/Audio/bgm_buildgame.mp3",
            Loading.LoadingMediator.BookTemplate, Loading.LoadingMediator.PlanetTemplate, Loading.LoadingMediator.CloudTemplate,
            Loading.LoadingMediator.PlanetBackground, LoadingPanel.LoadingPanelOpenCommand.PenTemplate,
        };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "content", "config"), "*.json"))
        {
            // The table name is the file name up to its last underscore, so a_b_id.json gives a_b.
            // Each JSON file here needs an underscore, since without one the index is -1 and the
            // range throws.
            var table = Path.GetFileNameWithoutExtension(file)[..Path.GetFileNameWithoutExtension(file).LastIndexOf('_')];
            // Tables without path fields are skipped.
            if (!ContentBuild.Tables.AssetReferenceCheck.PathFields.TryGetValue(table, out var fields)) continue;
            using var rows = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var row in rows.RootElement.EnumerateArray())
                foreach (var field in fields)
                    if (row.TryGetProperty(field, out var value) && value.GetString() is { Length: > 0 } path)
                        paths.Add(path);
        }
        // Guards against a hollow pass: if the tables or their field names stopped matching, few
        // paths would be collected and the loop below would prove little.
        Assert.True(paths.Count > 60);
        foreach (var path in paths.Distinct())
        {
            // The extension decides the expected type. An unlisted extension gives null and so
            // fails the test, which means that a new kind of asset needs its own case here.
            object? asset = Path.GetExtension(path) switch
            {
                ".tessel" => AssetsManager.LoadAsset<ObjectTemplate>(path, _ => holder).Asset,
                ".wav" or ".mp3" => AssetsManager.LoadAsset<AudioClip>(path, _ => holder).Asset,
                ".png" => AssetsManager.LoadAsset<Texture2D>(path, _ => holder).Asset,
                ".mat" => AssetsManager.LoadAsset<Material>(path, _ => holder).Asset,
                _ => null,
            };
            Assert.True(asset is not null, path + " does not load as its kind");
            // Loading is not enough for a template: it is also instantiated, and the copy is
            // destroyed straight away.
            if (asset is ObjectTemplate template) Engine.Object.Destroy(template.Instantiate());
            if (asset is AudioClip clip) Assert.True(clip.length > 0.03f, path);
            if (asset is Material material) Assert.NotNull(material.mainTexture);
        }
        // For these two scenes only their presence is checked; they are not loaded.
        Assert.True(AssetsManager.AssetExists("Assets/Game/Scenes/tree.vessa"));
        Assert.True(AssetsManager.AssetExists("Assets/Game/Scenes/star.vessa"));
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        Engine.Object.Destroy(holder);
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until a folder holds the solution file, and
        // throws when the top is reached without one.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("No repository root above " + AppContext.BaseDirectory);
    }
}
