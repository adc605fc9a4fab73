using System.Collections;
using Engine;
using Google.Protobuf;
using Loading;
using Network;
using PlanetMap;

namespace Desktop;

// The map demo: the local server in this process, a visitor signed in (the same one every run, so
// painted terrain is there again next time) and the home planet's map opened straight away with its
// screen: the tabs open the catalogue, a good dragged from the list with the mouse lands where it is let
// go, a chosen good is also placed by a press on a free spot, and the buttons over a placed good turn or
// remove it. Keys as shortcuts: 1 to 4 choose grass, sand, stone or water (left-drag paints), G the next
// unlocked good, 0 nothing; R turns and Delete removes the good clicked last; S shows the next sky. The
// demo child has learned the two courses that unlock the rabbit and the squirrel, so placed animals walk.
[Demo("map")]
public sealed class MapDemo : IBoot
{
    public const string VisitorCode = "map-demo";
    public const int HomePlanetConfigId = 111203;
    public static readonly int[] LearnedCourses = [10102, 10103];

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
        facade.RegisterSystem<CSCourseDataSystem.CSCourseSystem>();
        // The UI's stage is made before the map, as the app's loading screen makes it: the interface
        // then takes each press before the map reacts to it, so a button the map shows under the
        // pointer (a selected good's delete button) is not pressed by the press that showed it.
        _ = Gui.Stage.Instance;
        var keys = new GameObject("Map Demo Keys");
        Engine.Object.DontDestroyOnLoad(keys);
        keys.AddComponent<BrushKeys>();
        keys.AddComponent<GoodKeys>();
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
        // A course is recorded once; later runs are answered with the same record.
        foreach (var course in LearnedCourses)
        {
            var learned = proxy.Request<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = course });
            yield return learned;
        }
        // The account record (crystals, membership, saved sky), as the scripts would fetch it.
        var account = proxy.Request<UserAccountReq, UserAccountResp>(OpCode.UserAccount, new UserAccountReq());
        yield return account;
        if (account is { Succeed: true, Resp: { Result: ResultCode.Success } figures })
            LocalUserInfoHelper.Instance.SetUserAccountInfo(JsonFormatter.Default.Format(figures));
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

    // Brush shortcuts: 1 grass, 2 sand, 3 stone, 4 water.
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

    // Shortcuts beside the screen: goods, turning, removing and skies by key.
    private sealed class GoodKeys : Behaviour
    {
        private PlanetObject? selected;
        private int goodIndex = -1;
        private int skyIndex;

        private static readonly string ClickListener = "MapDemo.ClickObject";

        protected override void Update()
        {
            var facade = AppFacade.GetInstance();
            if (facade.RetrieveProxy<MapProxy>() is not { } model || MapManager.Current is null) return;
            if (!facade.HasCommand(Noti.ClickObject, ClickListener))
                facade.RegisterCommand(Noti.ClickObject, ClickListener, () => new Select(this));

            if (Input.GetKeyDown(KeyCode.G)) ChooseNextGood(model);
            if (Input.GetKeyDown(KeyCode.Alpha0)) model.MCurrentPlanetObject = null;
            if (Input.GetKeyDown(KeyCode.R) && selected is { Id: > 0 } turn) facade.SendNotification(Noti.RotateObject, turn.Id);
            if (Input.GetKeyDown(KeyCode.Delete) && selected is { Id: > 0 } gone)
            {
                facade.SendNotification(Noti.RemoveObject, gone.Id);
                selected = null;
            }
            if (Input.GetKeyDown(KeyCode.S)) ShowNextSky(model);
        }

        private void ChooseNextGood(MapProxy model)
        {
            DecorationType[] tabs = [DecorationType.plant, DecorationType.animal, DecorationType.building];
            var goods = tabs.SelectMany(model.GetListConfigPOByType).Where(g => !g.ItemHide() && g.ItemUnlock()).ToList();
            if (goods.Count == 0) return;
            goodIndex = (goodIndex + 1) % goods.Count;
            model.MCurrentPlanetObject = goods[goodIndex];
            Debug.Log($"Map demo: good {goods[goodIndex].Id} chosen ({goods[goodIndex].GetPlanetObjectPrice()} crystals).");
        }

        private void ShowNextSky(MapProxy model)
        {
            var skies = model.mListConfig_PO_Sky.OfType<PlanetShopSky>().Where(s => s.ItemUnlock()).ToList();
            if (skies.Count == 0) return;
            skyIndex = (skyIndex + 1) % skies.Count;
            AppFacade.GetInstance().SendNotification(Noti.RecordRed, skies[skyIndex].Id);
            if (ReferenceEquals(skies[skyIndex], model.GetCurrentSky())) return;
            model.SetCurrentPlanetShopSky(skies[skyIndex]);
            AppFacade.GetInstance().SendNotification(Noti.ReplaceSky, true);
        }

        private sealed class Select(GoodKeys keys) : BaseCommand
        {
            public override void Execute(Mvc.INotification notification)
            {
                keys.selected = notification.Body is PlanetObject { Id: not -1 } clicked ? clicked : null;
                if (keys.selected is { } s) Debug.Log($"Map demo: good {s.Id} selected.");
            }
        }
    }
}
