/*
 * Provides a complete running app for map tests: built content, a local server, a signed-in
 * visitor and the id of their home planet. The constructor brings these up in order, and Open then
 * starts the map system and waits for its screen. Time moves only when a test asks for it, through
 * Step, StepSeconds or Call, which run frames on the headless host or on a real window. The app
 * facade is a shared instance, so Dispose has to purge it before another world is made.
 */
using System.Collections;
using ContentBuild;
using Engine;
using Google.Protobuf;
using LocalServer;
using Loading;
using Network;
using PlanetMap;
using MapSystem = PlanetMap.System;

namespace App.Tests.PlanetMap;

// The app's own content (built once per test run), the real local server on loopback, a signed-in
// visitor with the home planet the server made for them, and the services the map leans on: tables,
// the server link and the loading overlay. Alerts are recorded, not shown.
internal sealed class MapWorld : IDisposable
{
    /// <summary>
    /// Built when the first world asks for it and then shared, since building the content for every
    /// test would repeat the same work.
    /// </summary>
    private static readonly Lazy<string> package = new(BuildContent);
    /// <summary>
    /// A folder of its own for each world, so saved data does not carry over from one test to the
    /// next.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("map-world-").FullName;
    /// <summary>
    /// Null when the world was made with a window. Exactly one of this and Window is set, and the
    /// stepping methods choose their way by it.
    /// </summary>
    private readonly HeadlessHost? headless;

    public MapWorld(bool window = false, int width = 1280, int height = 720, string? code = null)
    {
        World = new AppWorld();
        Server.Start(new LocalServerOptions());
        World.Services.ApiUrl = () => Server.ApiUrl;
        World.Services.CdnWarnUrl = () => Server.CdnWarnUrl;
        World.Services.ProbeUrl = Server.ProbeUrl;
        World.Services.UpdateUrl = () => "";
        World.Services.Alert = (text, _) => Record(text);
        var options = new HostOptions { DataPath = data, PackagePath = package.Value, ConsoleLog = false, ScreenWidth = width, ScreenHeight = height };
        if (window) Window = new DesktopHost(options);
        else headless = new HeadlessHost(options);
        Resources.RegisterFolder(Path.Combine(package.Value, BuildResult.ResourcesFolder));
        AssetsManager.Initialize();
        Facade.RegisterProxy(new ConfigProxy());
        Facade.RegisterSystem<LoadingSystem>();
        ServerProxy.RegisterNewLoginOp((int)OpCode.VisitorLogin);
        Facade.RegisterSystem<NetworkSystem>();
        // Without a given code, 12 random hex digits make a new visitor for this world. Signing in
        // comes before the planet list, because that request relies on the user id and token
        // stored here.
        SignIn(code ?? "map-" + Guid.NewGuid().ToString("N")[..12]);
        // Searches the planets at every depth for the home planet's config id and keeps the id of
        // the visitor's own copy. First throws if there is none, so a broken setup stops here and
        // not in a later test.
        HomePlanet = Call<UserPlanetListReq, UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq()).List
            .SelectMany(Flatten).First(p => p.PlanetId == HomePlanetConfigId).Id;
    }

    /// <summary>
    /// Id of the planet in the configuration. HomePlanet holds a different number, the id of this
    /// visitor's planet, and that is the one requests take.
    /// </summary>
    public const int HomePlanetConfigId = 111203;

    public AppWorld World { get; }
    public LocalGameServer Server { get; } = new();
    public LogCapture Logs { get; } = new();
    public DesktopHost? Window { get; }
    public HeadlessHost Host => headless ?? throw new InvalidOperationException("This world has a window.");
    public List<string> Alerts { get; } = [];
    public int HomePlanet { get; }

    public static AppFacade Facade => AppFacade.GetInstance();
    public static ServerProxy Proxy => Facade.RetrieveProxy<ServerProxy>()!;
    public static MapProxy? Model => Facade.RetrieveProxy<MapProxy>();

    /// <summary>
    /// Runs frames until the condition holds, and returns false when time runs out. It does not
    /// throw, so callers that depend on the condition must assert the result.
    /// </summary>
    public bool Step(Func<bool> condition, double seconds = 30) =>
        headless is not null ? Host.StepUntil(condition, maxFrames: 100_000, timeoutSeconds: seconds) : StepWindow(condition, seconds);

    public void StepSeconds(double seconds)
    {
        if (headless is not null) Host.StepSeconds(seconds);
        else
        {
            // The wait follows the engine's clock, while StepWindow's limit follows real time. The
            // extra 30 seconds leave room for slow frames.
            var until = Time.time + seconds;
            StepWindow(() => Time.time >= until, seconds + 30);
        }
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds returns true without
    /// drawing anything.
    /// </summary>
    private bool StepWindow(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Window!.Frame();
        }
        return true;
    }

    // Opens the home planet's map as the galaxy does, and waits until its screen is up.
    public void Open(int? planet = null)
    {
        Facade.RegisterSystem<MapSystem>(planet ?? HomePlanet);
        // Both the screen's mediator and the map editor have to exist, as having only one would
        // let a test start on a half-opened map.
        Assert.True(Step(() => Facade.RetrieveMediator<MapMediator>() is not null && MapEditor.Current is not null), "The map never opened.");
    }

    public bool MapOpen => Facade.RetrieveSystem<MapSystem>() is not null;

    // The planet's surface as the server keeps it.
    public byte[] StoredSurface(int? planet = null) =>
        Call<UserPlanetGoodsReq, UserPlanetGoodsResp>(OpCode.UserPlanetGoods, new UserPlanetGoodsReq { PlanetDataId = planet ?? HomePlanet }).Surface.ToByteArray();

    /// <summary>
    /// Sends a request and runs frames until it is done, which makes it look synchronous to the
    /// test. A timeout or an unsuccessful request fails the test here, so callers always get a
    /// response.
    /// </summary>
    public TResp Call<TReq, TResp>(OpCode op, TReq req) where TReq : IMessage<TReq> where TResp : class, IMessage<TResp>, new()
    {
        var request = Proxy.Request<TReq, TResp>(op, req);
        Assert.True(Step(() => request.isDone), $"{op} never came back.");
        Assert.True(request.Succeed);
        return request.Resp!;
    }

    private void SignIn(string code)
    {
        // Uses the raw form, so the request is turned into bytes and the response parsed by hand.
        // The returned user id and token are then stored on the proxy for the requests that
        // follow.
        var request = Proxy.RawRequest((int)OpCode.VisitorLogin, new VisitorLoginReq { Code = code, Channel = "desktop" }.ToByteArray());
        Assert.True(Step(() => request.isDone));
        var resp = VisitorLoginResp.Parser.ParseFrom(request.Resp);
        Assert.Equal(ResultCode.Success, resp.Result);
        (Proxy.userID, Proxy.token) = (resp.User.UserId, resp.Token);
        PlayerPrefs.SetString("userID", resp.User.UserId);
    }

    /// <summary>
    /// Lists a planet before its descendants: A with children B and C gives A, B, C.
    /// </summary>
    private static IEnumerable<PlanetInfo> Flatten(PlanetInfo p) => p.Children.SelectMany(Flatten).Prepend(p);

    /// <summary>
    /// As an iterator, it adds the text only once the returned enumerator is advanced, and then
    /// ends without waiting.
    /// </summary>
    private IEnumerator Record(string text)
    {
        Alerts.Add(text);
        yield break;
    }

    private static string BuildContent()
    {
        var root = Directory.CreateTempSubdirectory("map-content-").FullName;
        var content = UI.UIWorld.RepoContent;
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(content, BundleMap.FileName)), content).Build();
        ContentOutput.Write(build, Path.Combine(root, "package"), Path.Combine(root, "server"));
        return Path.Combine(root, "package");
    }

    /// <summary>
    /// Coroutines and the facade go first, while the host they run on still exists. The server
    /// stops after the parts of the app that talk to it, and the log capture ends later still, so
    /// messages from the teardown are still caught.
    /// </summary>
    public void Dispose()
    {
        CoroutineHelper.GetInstance().StopAllCoroutines();
        AppFacade.PurgeInstance();
        AssetsManager.Dispose();
        headless?.Dispose();
        Window?.Dispose();
        World.Dispose();
        Engine.Bundles.AssetBundle.UnloadAllAssetBundles(true);
        Server.Dispose();
        Logs.Dispose();
        // A data folder that is still in use is left behind, so that it does not fail a test that
        // has passed.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
