/*
 * Gives each asset test its own disk tree and engine: it writes source files, builds them into
 * bundles, resets the static state and starts a headless host over the result. The manager is not
 * started here, so a test calls Initialize itself and then Step to advance frames. Restart keeps
 * the folders but replaces the host, and Dispose removes everything. The manager, the registries
 * and the loaded bundles are static, so only one world may be in use at a time.
 */
using ContentBuild;
using Engine;
using GameSystems.App;
using Plugins.Stowage;

namespace App.Tests.Assets;

// A content tree built into a package folder, a user data folder and a headless engine over them.
internal sealed class ContentWorld : IDisposable
{
    /// <summary>
    /// The tests rely on the shape of this map: a needs b and b needs c, scenes shares c, and the
    /// two pics bundles claim the same asset path so that variants can compete.
    /// </summary>
    public const string Map = """
        {
          "downloadURL": "http://127.0.0.1:1/content",
          "activeVariants": ["hd"],
          "bundles": [
            { "name": "a", "folder": "a", "assetPath": "Assets/A", "dependencies": ["b"] },
            { "name": "b", "folder": "b", "assetPath": "Assets/B", "dependencies": ["c"] },
            { "name": "c", "folder": "c", "assetPath": "Assets/C" },
            { "name": "pics.sd", "folder": "pics/sd", "assetPath": "Assets/Pics" },
            { "name": "pics.hd", "folder": "pics/hd", "assetPath": "Assets/Pics" },
            { "name": "scenes", "folder": "scenes", "assetPath": "Assets/Game/Scenes", "dependencies": ["c"] },
            { "name": "assets/luascripts", "folder": "luascripts", "assetPath": "Assets/LuaScripts", "include": ["**/*.lua"], "suffix": ".txt" },
            { "name": "remote", "folder": "remote", "assetPath": "Assets/Remote", "inPackage": false }
          ]
        }
        """;

    public ContentWorld(Action<ContentFixtureFiles>? extra = null)
    {
        Root = Directory.CreateTempSubdirectory("assets-world-").FullName;
        Content = Path.Combine(Root, "content");
        PackageRoot = Path.Combine(Root, "package");
        ServerRoot = Path.Combine(Root, "server");
        DataPath = Path.Combine(Root, "data");
        var files = new ContentFixtureFiles(Content)
            .With("bundles.json", Map)
            .With("a/hello.txt", "hello from a")
            .With("b/b.txt", "bee")
            .With("c/c.txt", "sea")
            .With("pics/sd/sky.txt", "sd sky")
            .With("pics/hd/sky.txt", "hd sky")
            .With("scenes/star.vessa", """{ "objects": [ { "name": "Star" }, { "name": "Moon" } ] }""")
            .With("luascripts/LuaFacade.lua", "return 1")
            .With("luascripts/Protobuf/InitProtobuf.lua", "-- pb")
            .With("luascripts/Empty.lua", "")
            .With("remote/far.txt", "far");
        // Extra files must be written before the build to end up in a bundle, and they must lie in
        // a folder that the map names.
        extra?.Invoke(files);
        Build = Rebuild();
        // The statics are reset before the host starts, so nothing from an earlier test reaches
        // the new engine.
        ResetStatics();
        Host = new HeadlessHost(new HostOptions { DataPath = DataPath, PackagePath = PackageRoot, ConsoleLog = false });
    }

    public string Root { get; }
    public string Content { get; }
    public string PackageRoot { get; }
    public string ServerRoot { get; }
    public string DataPath { get; }
    public BuildResult Build { get; private set; }
    public HeadlessHost Host { get; private set; }

    public string PackageFolder => Path.Combine(PackageRoot, "AssetBundles", "Linux");
    public string UpdateFolder => Path.Combine(DataPath, "AssetBundles", "Linux");

    public BuildResult Rebuild()
    {
        Build = new ContentBuilder(BundleMap.Load(Path.Combine(Content, "bundles.json")), Content).Build();
        ContentOutput.Write(Build, PackageRoot, ServerRoot);
        return Build;
    }

    // Puts a bundle file into the update folder, as a finished download would.
    public void Download(string bundle, byte[] data)
    {
        var path = Path.Combine(UpdateFolder, bundle);
        // A bundle name may contain folders, as assets/luascripts does, so the parent of the file
        // is created and not just the update folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    // A later start of the app: a new engine world over the same folders.
    public void Restart()
    {
        // The manager goes first, while its host still exists. Downloads and the package survive,
        // and the caller has to call Initialize again.
        AssetsManager.Dispose();
        Host.Dispose();
        ResetStatics();
        Host = new HeadlessHost(new HostOptions { DataPath = DataPath, PackagePath = PackageRoot, ConsoleLog = false });
    }

    public void Initialize() => AssetsManager.Initialize();

    public void Step(int frames = 1) => Host.Step(frames);

    // A fresh app world (every seam and registry as a new process has it) over the address table.
    private static void ResetStatics()
    {
        AppWorld.Restore();
        // The app's address table, with no content address: the manifest's one applies.
        Resources.RegisterText(PackageInfo.ResourceName, "{ \"UpdateUrl\": \"\" }");
        PackageInfo.Reset();
    }

    public void Dispose()
    {
        AssetsManager.Dispose();
        Host.Dispose();
        ResetStatics();
        // The engine's table of loaded bundles is static, so bundles that a test left open would
        // otherwise show up in the next one.
        Engine.Bundles.AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(Root, recursive: true);
    }
}
