/*
 * Sets up a whole update scenario in one temp folder: content sources, the built package, the
 * server folder and the app's data, with a loopback server and a headless host. A test calls
 * Publish to put newer content on the server, Boot to start the app and CheckUpdate to begin the
 * check. StepUntil and WaitForDialog then advance frames, and Answer clicks a dialog button.
 * Nothing in the app moves unless the host is stepped. The facade, the asset manager and the
 * registered package text are process-wide, so one world at a time may exist.
 */
using App.Tests.Assets;
using App.Tests.Core;
using ContentBuild;
using ContentBuild.Signing;
using Engine;
using GameSystems.App;
using Gui;
using LocalServer;
using LocalServer.Content;
using Plugins.Stowage;

namespace App.Tests.Updates;

// The app booted from a built package, with the content server of the local server on loopback serving
// a server folder that a later build may replace; the dialogs come from the repository's Dialog package.
internal sealed class UpdateWorld : IDisposable
{
    /// <summary>
    /// The bundle remote is left out of the package and can only come from the server. A pruning
    /// test removes it by pattern and needs it to stay last, with inPackage as written.
    /// </summary>
    public const string Map = """
        {
          "bundles": [
            { "name": "assets/uiassets/commonassets_ab", "folder": "ui/CommonAssets", "assetPath": "Assets/UIAssets/CommonAssets" },
            { "name": "assets/uiassets/dialog_ab", "folder": "ui/Dialog", "assetPath": "Assets/UIAssets/Dialog" },
            { "name": "a", "folder": "a", "assetPath": "Assets/A" },
            { "name": "b", "folder": "b", "assetPath": "Assets/B" },
            { "name": "remote", "folder": "remote", "assetPath": "Assets/Remote", "inPackage": false }
          ]
        }
        """;

    private readonly string root = Directory.CreateTempSubdirectory("updates-world-").FullName;
    private readonly LocalGameServer server = new();

    public UpdateWorld(string? updateUrl = null)
    {
        Content = Path.Combine(root, "content");
        foreach (var package in new[] { "CommonAssets", "Dialog" })
            CopyFolder(Path.Combine(UI.UIWorld.RepoContent, "ui", package), Path.Combine(Content, "ui", package));
        Files = new ContentFixtureFiles(Content)
            .With("bundles.json", Map)
            .With("a/hello.txt", "hello v1")
            .With("b/b.txt", "bee")
            .With("remote/far.txt", "far");
        Signer = ContentSigner.Generate();
        // One build feeds both folders, so a new world starts with server and package equal and an
        // update has nothing to download until Publish is called.
        ContentOutput.Write(Build(), PackageRoot, ServerRoot, Signer);

        ContentServer = new ContentServer(ServerRoot);
        server.Start(new LocalServerOptions { Endpoints = [ContentServer.Map] });
        // The base address is read after Start. A given address replaces it for the app alone; the
        // local server still runs and can show that it was not asked.
        UpdateUrl = updateUrl ?? server.BaseUrl + ContentServer.Route;

        World = new AppWorld();
        World.Services.UpdateUrl = () => "";
        // The app learns the address through this registered text. Reset follows, so that values
        // read in an earlier world are not kept, and both come before the host and Boot.
        Resources.RegisterText(PackageInfo.ResourceName, $$"""{ "UseRemoteUrls": false, "UpdateUrl": "{{UpdateUrl}}" }""");
        PackageInfo.Reset();
        Host = new HeadlessHost(new HostOptions { DataPath = DataPath, PackagePath = PackageRoot, ConsoleLog = false, FrameStep = 0.1 });
        World.Services.Assets = new AssetsLifecycle();
        World.Services.LuaHostFactory = () => new FakeStartupServices.FakeLuaHost();
        // A fixed, ample figure keeps the disk space check independent of the machine running the
        // tests.
        World.Services.AvailableMegabytes = () => 10_000;
    }

    public AppWorld World { get; }
    public string Content { get; }
    public ContentFixtureFiles Files { get; }
    public ContentSigner Signer { get; }
    public ContentServer ContentServer { get; }
    public string UpdateUrl { get; }
    public HeadlessHost Host { get; }
    public string PackageRoot => Path.Combine(root, "package");
    public string ServerRoot => Path.Combine(root, "server");
    public string DataPath => Path.Combine(root, "data");
    public string UpdateFolder => Path.Combine(DataPath, "AssetBundles", "Linux");
    public string ServerFolder => Path.Combine(ServerRoot, "Linux");

    /// <summary>
    /// Reads the content folder on each call and leaves the package and server folders alone, so
    /// tests also use it to learn the hashes of the current files.
    /// </summary>
    public BuildResult Build() => new ContentBuilder(BundleMap.Load(Path.Combine(Content, "bundles.json")), Content).Build();

    // A newer content version on the server only; the app's package stays as it was.
    public BuildResult Publish(ContentSigner? signer = null)
    {
        var build = Build();
        // Write needs a package folder as well, so it gets a scratch one and PackageRoot keeps the
        // first version. Passing another signer yields a table whose signature does not belong to
        // this world's key.
        ContentOutput.Write(build, Path.Combine(root, "scratch-package"), ServerRoot, signer ?? Signer);
        return build;
    }

    // The app starts: the entry scene, start-up (asset manager, a stand-in Lua host), then what the scripts
    // would do first: the download system.
    public AppFacade Boot()
    {
        // The facade is fetched after two frames of start-up and returned so that tests can
        // compare it later to detect a restart. After a restart a test calls Boot again, which
        // also registers the download system on the new facade.
        StartupScene.Open();
        Host.Step(2);
        var facade = AppFacade.GetInstance();
        facade.RegisterSystem<Download.System>();
        return facade;
    }

    /// <summary>
    /// Only starts the coroutine; the test must step the host for it to get on.
    /// </summary>
    public Coroutine CheckUpdate() => CoroutineHelper.Run(AssetsManager.CheckUpdate());

    /// <summary>
    /// Gives up after 5,000 frames or the given seconds, whichever comes first, and returns false,
    /// so callers have to assert the result.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double seconds = 20) => Host.StepUntil(condition, maxFrames: 5_000, timeoutSeconds: seconds);

    // The dialog on screen now (the top one), if any.
    public static GComponent? OpenDialog() =>
        GRoot.Instance.Children.OfType<GComponent>().LastOrDefault(c => !c.IsDisposed && c.GetChild("confirmBtn") is GButton && c.GetChild("message") is not null);

    /// <summary>
    /// Returns empty text when no dialog is open, which lets WaitForDialog poll before one has
    /// appeared.
    /// </summary>
    public static string DialogText() => OpenDialog()?.GetChild("message")?.Text ?? "";

    public bool WaitForDialog(string text) => StepUntil(() => DialogText().Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Clicks through the input system at the button's centre: X 100 with width 80 gives 140. Press
    /// and release each get a frame of their own, so that the interface sees the button go down and
    /// then up.
    /// </summary>
    public void Answer(bool confirm)
    {
        var dialog = OpenDialog() ?? throw new InvalidOperationException("No dialog is open.");
        var button = dialog.GetChild(confirm ? "confirmBtn" : "cancelBtn") ?? throw new InvalidOperationException("The dialog has no such button.");
        var r = button.ScreenRect;
        Host.Input.MovePointer(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Input.PressButton();
        Host.Step();
        Host.Input.ReleaseButton();
        Host.Step();
    }

    public static string ReadText(string asset)
    {
        var loaded = Plugins.Stowage.Assets.Load(asset, typeof(Engine.Bundles.TextAsset)) ?? throw new InvalidOperationException(asset);
        var text = ((Engine.Bundles.TextAsset)loaded.asset!).text;
        // Unloading after the text is taken leaves no reference from this read, so the bundle is
        // not held across a later update.
        Plugins.Stowage.Assets.Unload(loaded);
        return text;
    }

    /// <summary>
    /// Copies the files directly in the folder and no subfolders; an existing target file makes it
    /// throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>
    /// Running coroutines stop before the services they use go. The host, the bundles and the
    /// server let go of their files before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        CoroutineHelper.GetInstance().StopAllCoroutines();
        AppFacade.PurgeInstance();
        AssetsManager.Dispose();
        Host.Dispose();
        World.Dispose();
        Engine.Bundles.AssetBundle.UnloadAllAssetBundles(true);
        server.Dispose();
        Signer.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
