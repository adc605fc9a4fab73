using Engine;
using Host;

namespace Desktop;

// Boots the app: builds the content when its sources changed, starts the local game server unless
// another server was named, points the address table at the server, plugs in the asset manager and
// the Lua host, and opens the "Startup" scene, from which the scripts take over. The content is
// built into the user data folder unless contentOutput names another folder.
public sealed class AppBoot(LaunchOptions options, string? contentOutput = null) : IBoot
{
    public const string ContentFolder = "Content";

    private LocalBackend? backend;
    private bool built;

    public string? ServerUrl { get; private set; }
    public LocalBackend? Backend => backend;

    public void Prepare(HostOptions host)
    {
        var data = host.DataPath ?? HostOptions.DefaultDataPath;
        Directory.CreateDirectory(data);
        var cache = ContentCache.Open(contentOutput ?? Path.Combine(data, ContentFolder), keyFolder: data);
        built = cache.EnsureBuilt();
        Content = cache;
        host.PackagePath = cache.PackageRoot;

        if (options.Server is { } server)
            ServerUrl = server;
        else
        {
            backend = new LocalBackend(data, cache.ServerRoot, cache.SourceRoot);
            ServerUrl = backend.Start();
        }
        AppWiring.Install(AddressResource.For(ServerUrl));
        // With the server in this process the reachability probe stays on loopback too.
        if (backend is not null) AppServices.Current.ProbeUrl = backend.Server.ProbeUrl;
    }

    public ContentCache? Content { get; private set; }

    // What the desktop stand-in of the phone's host reports (channel, installed apps).
    public HostSettings HostSettings { get; } = new();

    public void Boot()
    {
        Debug.Log(built ? "Content built from its sources." : "Content unchanged since the last build.");
        // In the host's world: its scene manager takes the built-in scenes.
        if (Content is { } content) Resources.RegisterFolder(Path.Combine(content.PackageRoot, ContentBuild.BuildResult.ResourcesFolder));
        Debug.Log((backend is null ? "Game server: " : "Local game server: ") + ServerUrl);
        HostSettings.ServerUrl = ServerUrl;
        HostSettings.DataPath = Application.persistentDataPath;
        HostSettings.SignedInUser = SignedInUser;
        HostActivity.Install(HostSettings);
        // The platform is made on first use, over the activity of this run.
        PlatformUtil.platform = null;
        // The error reporter lives for the whole process, across restarts.
        ExceptionHandler.GetInstance();
        StartupScene.Open();
    }

    // The payment sheet pays as the user the server link is signed in as.
    private static (string UserId, string Token)? SignedInUser() =>
        AppFacade.GetInstance().RetrieveProxy<ServerProxy>() is { token.Length: > 0 } proxy ? (proxy.userID, proxy.token) : null;

    // Ends the run while the host lives: the app's registries, Lua and assets, then the seams and the server.
    public void Dispose()
    {
        if (ServerUrl is null) return;
        ServerUrl = null;
        AppFacade.PurgeInstance();
        // Dialogs still open belong to no mediator: take them off the UI root with the run.
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        AssetsManager.Dispose();
        HostActivity.Uninstall();
        PlatformUtil.platform = null;
        AppWiring.Reset();
        backend?.Dispose();
        backend = null;
    }
}
