/*
 * Builds a signed content package in a temp folder from a copy of the repository's content and
 * starts the engine over it, headless or in a window. The constructor copies, patches the bundle
 * map, builds and writes, and then creates the host before the asset manager starts. Tests drive
 * it through the shared Facade, and by Step when headless or Window.Run when not. The facade and
 * the asset manager are static, so a world must be disposed before the next one is made.
 */
using ContentBuild;
using ContentBuild.Signing;
using Engine;
using Gui;
using Plugins.Stowage;

namespace App.Tests.Updates;

// The repository's content (tables, the Loading and Update packages) plus a small scene, built into a package,
// with a headless engine or a window over it and a fresh facade.
internal sealed class LoadingWorld : IDisposable
{
    public const string ScenePath = "Assets/Game/Scenes/star.vessa";

    private readonly string root = Directory.CreateTempSubdirectory("loading-world-").FullName;
    private readonly HeadlessHost? headless;

    public AppWorld World { get; }

    public LoadingWorld(int width = 1920, int height = 1080, bool window = false, double frameStep = 0.1)
    {
        var content = Path.Combine(root, "content");
        CopyFolder(UI.UIWorld.RepoContent, content);
        var map = Path.Combine(content, "bundles.json");
        // The scenes bundle is spliced in as text at the head of the list, its trailing comma
        // joining it to the entries after it. The map must hold exactly this spelling and spacing,
        // or Replace changes nothing and the scene is not bundled.
        File.WriteAllText(map, File.ReadAllText(map).Replace("\"bundles\": [",
            "\"bundles\": [ { \"name\": \"scenes\", \"folder\": \"scenes\", \"assetPath\": \"Assets/Game/Scenes\" },"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "star.vessa"), """{ "objects": [ { "name": "Star" } ] }""");
        var build = new ContentBuilder(BundleMap.Load(map), content).Build();
        using (var signer = ContentSigner.Generate())
            ContentOutput.Write(build, Path.Combine(root, "package"), Path.Combine(root, "server"), signer);

        World = new AppWorld();
        World.Services.UpdateUrl = () => "";
        var options = new HostOptions
        {
            DataPath = Path.Combine(root, "data"), PackagePath = Path.Combine(root, "package"), ConsoleLog = false,
            ScreenWidth = width, ScreenHeight = height, FrameStep = frameStep, SteppedFrames = true,
        };
        if (window) Window = new DesktopHost(options);
        else headless = new HeadlessHost(options);
        AssetsManager.Initialize();
    }

    /// <summary>
    /// Throws for a windowed world, and so does Step, which goes through it.
    /// </summary>
    public HeadlessHost Host => headless ?? throw new InvalidOperationException("This world has a window.");

    public DesktopHost? Window { get; }

    public static AppFacade Facade => AppFacade.GetInstance();

    public void Step(int frames = 1) => Host.Step(frames);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        // Coroutines stop first, while the services they use still exist. The folder goes last,
        // after the host and the loaded bundles that came from it are released.
        CoroutineHelper.GetInstance().StopAllCoroutines();
        AppFacade.PurgeInstance();
        AssetsManager.Dispose();
        headless?.Dispose();
        Window?.Dispose();
        World.Dispose();
        Engine.Bundles.AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(root, recursive: true);
    }
}
