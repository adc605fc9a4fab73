using Engine;
using Host;

namespace Desktop;

// Boots the app: builds the content when its sources changed, starts the local game server unless
// another server was named, points the address table at the server, plugs in the asset manager and
// the Lua host, and opens the "Startup" scene, from which the scripts take over. The content is
// built into the user data folder unless contentOutput names another folder.
//
// Neither the content check nor the server needs the window, so both run on pool threads while
// the window opens; Boot (or the first look at the server) waits for them.
public sealed class AppBoot(LaunchOptions options, string? contentOutput = null) : IBoot
{
    public const string ContentFolder = "Content";

    private LocalBackend? backend;
    private bool built;
    private Task<bool>? building;
    private Task<string>? starting;
    private string? serverUrl;

    // Waits for the server's start when it is still under way.
    public string? ServerUrl
    {
        get
        {
            Ready();
            return serverUrl;
        }
    }

    public LocalBackend? Backend
    {
        get
        {
            Ready();
            return backend;
        }
    }

    public void Prepare(HostOptions host)
    {
        // The scripts' protobuf table and other slow first calls are made while the window opens.
        _ = StartupWarmUp.Start();
        var data = host.DataPath ?? HostOptions.DefaultDataPath;
        Directory.CreateDirectory(data);
        var cache = ContentCache.Open(contentOutput ?? Path.Combine(data, ContentFolder), keyFolder: data);
        Content = cache;
        host.PackagePath = cache.PackageRoot;
        var checking = Task.Run(cache.EnsureBuilt);
        building = checking;
        if (options.Server is null) _ = LocalServer.LocalGameServer.WarmUpStatics();
        starting = options.Server is { } server
            ? Task.FromResult(server)
            : Task.Run(() =>
            {
                // The server reads the tables the content check leaves built (it is quick when nothing changed).
                _ = checking.GetAwaiter().GetResult();
                backend = new LocalBackend(data, cache.ServerRoot, cache.SourceRoot, cache.TablesRoot);
                return backend.Start();
            });
    }

    // Takes in what Prepare started, on the calling (main) thread: the seams are set here.
    private void Ready()
    {
        if (building is null || starting is null) return;
        var (content, server) = (building, starting);
        (building, starting) = (null, null);
        try
        {
            built = content.GetAwaiter().GetResult();
        }
        finally
        {
            // A server that started is shut with the run even when the content failed.
            serverUrl = server.GetAwaiter().GetResult();
        }
        AppWiring.Install(AddressResource.For(serverUrl!));
        // With the server in this process the reachability probe stays on loopback too.
        if (backend is not null) AppServices.Current.ProbeUrl = backend.Server.ProbeUrl;
    }

    public ContentCache? Content { get; private set; }

    // What the desktop stand-in of the phone's host reports (channel, installed apps).
    public HostSettings HostSettings { get; } = new();

    public void Boot()
    {
        Ready();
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
        try
        {
            Ready();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A start that failed has already been reported by Boot; what did start is shut below.
        }
        if (serverUrl is null)
        {
            backend?.Dispose();
            backend = null;
            return;
        }
        serverUrl = null;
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
