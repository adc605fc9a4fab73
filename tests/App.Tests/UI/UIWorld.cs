/*
 * Builds a small content tree in a temporary folder, turns it into bundles and starts the app
 * world and an engine host over them, headless or with a window. The order is fixed: folders and
 * bundles.json, then the build, then the host, then AssetsManager. Tests reach the app through the
 * static Facade and Manager, which are shared by the process, so one world must be disposed before
 * the next is made. Dispose takes it all down and deletes the folder.
 */
using ContentBuild;
using Engine;
using Gui;
using Plugins.Stowage;

namespace App.Tests.UI;

// The app's UI packages from content/ui built into bundles, a headless engine over them and a fresh facade.
internal sealed class UIWorld : IDisposable
{
    public const string FontAssetFolder = "Assets/Course/CommonAssets/font";
    // The app's CJK font from content/fonts.
    public static string CjkFont => Engine.ContentPaths.Find(Engine.ContentPaths.DefaultFontFile) ?? throw new FileNotFoundException(Engine.ContentPaths.DefaultFontFile);

    private readonly string root = Directory.CreateTempSubdirectory("ui-world-").FullName;

    // packages: more of content/ui's packages beside CommonAssets and Dialog; dataPath: a data folder
    // of the caller's that outlives this world (a second run); configure: the host's options.
    public UIWorld(int width = 1920, int height = 1080, bool withFont = false, Action<string>? addContent = null, bool window = false,
        string[]? packages = null, string? dataPath = null, Action<HostOptions>? configure = null)
    {
        var content = Path.Combine(root, "content");
        var bundles = new List<string>();
        foreach (var package in new[] { "CommonAssets", "Dialog" }.Concat(packages ?? []))
        {
            CopyFolder(Path.Combine(RepoContent, "ui", package), Path.Combine(content, "ui", package));
            // Dialog, for example, becomes the bundle assets/uiassets/dialog_ab over the folder
            // ui/Dialog. The doubled dollar sign leaves single braces to the JSON and makes double
            // braces the placeholders.
            bundles.Add($$"""{ "name": "assets/uiassets/{{package.ToLowerInvariant()}}_ab", "folder": "ui/{{package}}", "assetPath": "Assets/UIAssets/{{package}}" }""");
        }
        if (withFont)
        {
            Directory.CreateDirectory(Path.Combine(content, "font"));
            // Copied under the file name in UIManager.DefaultFontPath, whatever the source file is
            // called, so that the name in the bundle matches that path.
            File.Copy(CjkFont, Path.Combine(content, "font", Path.GetFileName(UIManager.DefaultFontPath)));
            bundles.Add($$"""{ "name": "font", "folder": "font", "assetPath": "{{FontAssetFolder}}" }""");
        }
        // Declared in every world and empty unless addContent puts files there.
        Directory.CreateDirectory(Path.Combine(content, "pics"));
        bundles.Add("""{ "name": "pics", "folder": "pics", "assetPath": "Assets/Pics" }""");
        // Runs when the declared folders exist but before the build, so files added to them end up
        // in the bundles. A bundles.json written here would be overwritten by the next line.
        addContent?.Invoke(content);
        File.WriteAllText(Path.Combine(content, "bundles.json"), "{ \"bundles\": [" + string.Join(",", bundles) + "] }");

        var packageRoot = Path.Combine(root, "package");
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(content, "bundles.json")), content).Build();
        ContentOutput.Write(build, packageRoot, Path.Combine(root, "server"));

        World = new AppWorld();
        World.Services.UpdateUrl = () => "";
        // A frame step of 0.1 makes ten frames one second. Without a dataPath the data folder lies
        // under root and is deleted with it.
        var options = new HostOptions
        {
            DataPath = dataPath ?? Path.Combine(root, "data"), PackagePath = packageRoot, ConsoleLog = false,
            ScreenWidth = width, ScreenHeight = height, FrameStep = 0.1,
        };
        // Called after the defaults are set and before a host is made, so a caller can override
        // any of them.
        configure?.Invoke(options);
        if (window) Window = new DesktopHost(options);
        else headless = new HeadlessHost(options);
        AssetsManager.Initialize();
    }

    private readonly HeadlessHost? headless;

    public AppWorld World { get; }

    /// <summary>
    /// Step and Tap go through this property, so they throw in a world with a window; there the
    /// frames are run through Window.
    /// </summary>
    public HeadlessHost Host => headless ?? throw new InvalidOperationException("This world has a window.");

    public DesktopHost? Window { get; }

    public static AppFacade Facade => AppFacade.GetInstance();

    public static UIManager Manager => Facade.UIManager;

    public static string RepoContent
    {
        // Climbs from the test binaries' folder to the first parent that holds content/ui and
        // returns its content folder; throws if the drive's root is reached without one.
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "content", "ui"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("content/ui");
        }
    }

    // The open bundle of that name, if any.
    public static Bundle? OpenBundle(string name) => Bundles.bundles.Find(b => b.name.EndsWith("/" + name, StringComparison.Ordinal));

    public void Step(int frames = 1) => Host.Step(frames);

    // A press and release in the middle of an element, one frame each, as a user's tap.
    public void Tap(GObject target)
    {
        var r = target.ScreenRect;
        Host.Input.MovePointer(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Input.PressButton();
        Step();
        Host.Input.ReleaseButton();
        Step();
    }

    /// <summary>
    /// Copies the files directly in the folder and no subfolders. An existing target makes
    /// File.Copy throw, so naming Dialog again in packages fails.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // The facade goes first, while the assets and the host it works with still exist. The
        // folder goes last, when the host and the bundles that read from it are closed.
        AppFacade.PurgeInstance();
        AssetsManager.Dispose();
        headless?.Dispose();
        Window?.Dispose();
        World.Dispose();
        Engine.Bundles.AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(root, recursive: true);
    }
}
