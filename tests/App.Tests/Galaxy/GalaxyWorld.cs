using System.Collections;
using App.Tests.Net;
using Engine;
using Google.Protobuf;
using GameSystems.App;
using Mvc;
using Network;
using Planet;

namespace App.Tests.Galaxy;

// The galaxy over the app's real content on the stepped clock: tables, the star scene, models and
// the loading overlay from the built bundles, and a scripted server that answers the planet tree
// and creations from what the test sets. Alerts are recorded and answered at once.
internal sealed class GalaxyWorld : IDisposable
{
    public const string ApiUrl = "http://127.0.0.1:9/quelvaneApp";

    private readonly AppWorld world = new();
    private readonly string data = Directory.CreateTempSubdirectory("galaxy-data-").FullName;

    public GalaxyWorld(double frameStep = 1.0 / 60.0)
    {
        Host = new HeadlessHost(new HostOptions { DataPath = data, PackagePath = GalaxyContent.PackageRoot, ConsoleLog = false, FrameStep = frameStep });
        Resources.RegisterFolder(GalaxyContent.ResourcesFolder);
        Resources.RegisterText(PackageInfo.ResourceName, "{}");
        PackageInfo.Reset();
        world.Services.Transport = Transport;
        world.Services.ApiUrl = () => ApiUrl;
        world.Services.Alert = (text, title) =>
        {
            Alerts.Add(text);
            return Answered(Alerts.Count);
        };
        world.Services.Pick = count => Picks.Count > 0 ? Picks.Dequeue() % count : 0;
        Transport.AutoReply = Answer;
        AssetsManager.Initialize();
        Facade.RegisterSystem<NetworkSystem>();
        Facade.RegisterProxy(new ConfigProxy());
        Facade.RegisterSystem<Loading.LoadingSystem>();
    }

    public HeadlessHost Host { get; }
    public LogCapture Logs { get; } = new();
    public ScriptedTransport Transport { get; } = new();
    public List<string> Alerts { get; } = [];
    public Queue<int> Picks { get; } = new();
    public List<(string Name, object? Body)> Heard { get; } = [];

    // The planet tree the server sends; null sends no reply message at all.
    public UserPlanetListResp? Tree { get; set; } = new() { Result = ResultCode.Success };

    // How the server answers a creation; by default it makes the planet with the next data id.
    public Func<CreatePlanetReq, CreatePlanetResp?>? Creation { get; set; }

    public int NextId { get; set; } = 100;

    public static AppFacade Facade => AppFacade.GetInstance();

    public PlanetProxy? Proxy => Facade.RetrieveProxy<PlanetProxy>();

    public PlanetManager? Manager => Facade.RetrieveSystem<PlanetSystem>()?.GetPlanetManager();

    public PlanetController? Controller => PlanetSystem.Controller;

    public static PlanetInfo Node(int id, int configId, int parent, params PlanetInfo[] children)
    {
        var info = new PlanetInfo { Id = id, PlanetId = configId, ParentId = parent };
        info.Children.Add(children);
        return info;
    }

    // The star (1) with the home planet (2) and its moon (3), and Mars (4).
    public static UserPlanetListResp SolarTree() => new()
    {
        Result = ResultCode.Success,
        List = { Node(1, PlanetProxy.sun_Id, -1, Node(2, PlanetProxy.earth_Id, 1, Node(3, PlanetProxy.moon_Id, 2)), Node(4, 111204, 1)) },
    };

    public void Listen(params string[] names)
    {
        foreach (var name in names)
            Facade.RegisterCommand(name, "Listen." + name, () => new Recorder(n => Heard.Add((n.Name, n.Body))));
    }

    public void Open(int focus = 0) => Facade.RegisterSystem<PlanetSystem>(focus);

    // Opens the galaxy and steps until every body of the tree is built and no fly is under way.
    public void OpenAndSettle(int focus = 0, int bodies = -1)
    {
        Open(focus);
        var expected = bodies >= 0 ? bodies : Count(Tree?.List ?? []);
        Assert.True(Host.StepUntil(() => Manager?.Bodies.Count == expected && Facade.RetrieveMediator<PlanetMediator>() is not null, maxFrames: 2000), "the galaxy never stood");
        Host.StepUntil(() => Controller is { IsFlying: false }, maxFrames: 200);
    }

    private static int Count(IEnumerable<PlanetInfo> nodes) => nodes.Sum(n => 1 + Count(n.Children));

    public bool OverlayUp => Facade.RetrieveMediator<Loading.LoadingMediator>() is not null;

    private CommonResp Answer(CommonReq envelope)
    {
        var sub = envelope.Msgarr[0];
        switch ((OpCode)sub.Cmd)
        {
            case OpCode.UserPlanetList:
                return Tree is null ? new CommonResp { State = true, Msgarr = { new Submsg { Cmd = 9999 } } } : ScriptedTransport.Answer(sub.Cmd, Tree);
            case OpCode.CreatePlanet:
                var req = CreatePlanetReq.Parser.ParseFrom(sub.Body);
                var resp = Creation is { } creation ? creation(req)
                    : new CreatePlanetResp { Result = ResultCode.Success, Info = new PlanetInfo { Id = NextId++, PlanetId = req.PlanetId, ParentId = req.ParentId } };
                return resp is null ? new CommonResp { State = false } : ScriptedTransport.Answer(sub.Cmd, resp);
            case OpCode.UserPlanetGoods:
                return ScriptedTransport.Answer(sub.Cmd, new UserPlanetGoodsResp { Result = ResultCode.Success });
            case OpCode.PlanetSurface:
                return ScriptedTransport.Answer(sub.Cmd, new PlanetSurfaceResp { Result = ResultCode.Success });
            default:
                return ScriptedTransport.Answer(sub.Cmd, (IMessage?)null);
        }
    }

    // An alert stays open until the test answers it (or for good, when the test never does).
    public int AnsweredAlerts { get; set; }

    public bool AnswerAlerts { get; set; } = true;

    private IEnumerator Answered(int number)
    {
        while (!AnswerAlerts && AnsweredAlerts < number) yield return null;
    }

    public void Dispose()
    {
        world.Dispose();
        AssetsManager.Dispose();
        Logs.Dispose();
        Host.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private sealed class Recorder(Action<INotification> record) : BaseCommand
    {
        public override void Execute(INotification notification) => record(notification);
    }
}
