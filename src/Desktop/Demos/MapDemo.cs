using System.Collections;
using Engine;
using Google.Protobuf;
using Loading;
using Network;
using PlanetMap;

namespace Desktop;

// The map demo: the local server in this process, a visitor signed in (the same one every run, so
// painted terrain is there again next time) and the home planet's map opened straight away. Left-drag
// paints; the keys 1 to 4 choose grass, sand, stone or water.
[Demo("map")]
public sealed class MapDemo : IBoot
{
    public const string VisitorCode = "map-demo";
    public const int HomePlanetConfigId = 111203;

    private LocalBackend? backend;
    private ContentCache? cache;

    public void Prepare(HostOptions options)
    {
        var data = options.DataPath ?? HostOptions.DefaultDataPath;
        cache = ContentCache.PrepareFor(options);
        backend = new LocalBackend(data, cache.ServerRoot, cache.SourceRoot);
        var url = backend.Start();
        AppWiring.Install(AddressResource.For(url));
        AppServices.Current.ApiUrl = () => backend.Server.ApiUrl;
        AppServices.Current.ProbeUrl = backend.Server.ProbeUrl;
        AppServices.Current.UpdateUrl = () => "";
    }

    public void Boot()
    {
        Resources.RegisterFolder(Path.Combine(cache!.PackageRoot, ContentBuild.BuildResult.ResourcesFolder));
        AssetsManager.Initialize();
        var facade = AppFacade.GetInstance();
        facade.RegisterProxy(new ConfigProxy());
        facade.RegisterSystem<LoadingSystem>();
        ServerProxy.RegisterNewLoginOp((int)OpCode.VisitorLogin);
        facade.RegisterSystem<NetworkSystem>();
        var keys = new GameObject("Map Demo Keys");
        Engine.Object.DontDestroyOnLoad(keys);
        keys.AddComponent<BrushKeys>();
        CoroutineHelper.Run(SignInAndOpen());
    }

    private static IEnumerator SignInAndOpen()
    {
        var facade = AppFacade.GetInstance();
        var proxy = facade.RetrieveProxy<ServerProxy>()!;
        var login = proxy.RawRequest((int)OpCode.VisitorLogin, new VisitorLoginReq { Code = VisitorCode, Channel = "desktop" }.ToByteArray());
        yield return login;
        if (!login.Succeed || login.Resp is null || VisitorLoginResp.Parser.ParseFrom(login.Resp) is not { Result: ResultCode.Success } signedIn)
        {
            Debug.LogError("Map demo: the visitor could not sign in.");
            yield break;
        }
        (proxy.userID, proxy.token) = (signedIn.User.UserId, signedIn.Token);
        PlayerPrefs.SetString("userID", signedIn.User.UserId);
        var list = proxy.Request<UserPlanetListReq, UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        yield return list;
        var home = list.Resp?.List.SelectMany(Flatten).FirstOrDefault(p => p.PlanetId == HomePlanetConfigId);
        if (home is null)
        {
            Debug.LogError("Map demo: the visitor has no home planet.");
            yield break;
        }
        facade.RegisterSystem<PlanetMap.System>(home.Id);
    }

    private static IEnumerable<PlanetInfo> Flatten(PlanetInfo p) => p.Children.SelectMany(Flatten).Prepend(p);

    public void Dispose()
    {
        AppFacade.PurgeInstance();
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        AssetsManager.Dispose();
        AppWiring.Reset();
        backend?.Dispose();
        backend = null;
    }

    // Until the map screen has its brush buttons: 1 grass, 2 sand, 3 stone, 4 water.
    private sealed class BrushKeys : Behaviour
    {
        private static readonly KeyCode[] Keys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4];

        protected override void Update()
        {
            if (AppFacade.GetInstance().RetrieveProxy<MapProxy>() is not { } model) return;
            for (var type = 0; type < Keys.Length; type++)
                if (Input.GetKeyDown(Keys[type]) && model.mListConfig_PO_Terrain.FirstOrDefault(i => i.Id == type) is { } brush)
                    model.MCurrentPlanetObject = brush;
        }
    }
}
