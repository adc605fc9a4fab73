using App.Tests.Net;
using ContentBuild;
using Engine;
using Gui;
using Mvc;
using Network;
using PlanetMap;

namespace App.Tests.PlanetMap;

// The map screen's package (with the dialogs for the parental gate and the tasks button's animation)
// built from content/, a headless engine on a 0.1 s step, the tables given, the map model, a server link
// over a scripted transport, and the "Main" view with a tasks panel over it. What the panel sends goes to
// the facade, as the screen's notifier does, and is recorded with what the facade hears.
internal sealed class TasksPanelWorld : IDisposable
{
    public const string AnimationFolder = "动画";

    private readonly string root = Directory.CreateTempSubdirectory("tasks-panel-").FullName;
    private readonly HeadlessHost host;
    private readonly BaseUIView view;

    public TasksPanelWorld(Action register, bool withAnimation = true, Action<MapProxy>? prepare = null)
    {
        var content = Path.Combine(root, "content");
        var bundles = new List<string>();
        foreach (var package in new[] { "CommonAssets", "Dialog", "StarDecorate" })
        {
            Copy(Path.Combine(UI.UIWorld.RepoContent, "ui", package), Path.Combine(content, "ui", package));
            bundles.Add($$"""{ "name": "assets/uiassets/{{package.ToLowerInvariant()}}_ab", "folder": "ui/{{package}}", "assetPath": "Assets/UIAssets/{{package}}" }""");
        }
        if (withAnimation)
        {
            Copy(Path.Combine(UI.UIWorld.RepoContent, "course", AnimationFolder), Path.Combine(content, "course", AnimationFolder));
            bundles.Add("""{ "name": "assets/course/commonassets/looks", "folder": "course", "assetPath": "Assets/Course/CommonAssets" }""");
        }
        File.WriteAllText(Path.Combine(content, "bundles.json"), "{ \"bundles\": [" + string.Join(",", bundles) + "] }");
        var packageRoot = Path.Combine(root, "package");
        ContentOutput.Write(new ContentBuilder(BundleMap.Load(Path.Combine(content, "bundles.json")), content).Build(), packageRoot, Path.Combine(root, "server"));

        World = new AppWorld();
        World.Services.UpdateUrl = () => "";
        World.Services.Transport = Transport;
        World.Services.ApiUrl = () => "http://127.0.0.1:9/quelvaneApp";
        host = new HeadlessHost(new HostOptions { DataPath = Path.Combine(root, "data"), PackagePath = packageRoot, ConsoleLog = false, FrameStep = 0.1 });
        AssetsManager.Initialize();
        Facade.RegisterSystem<NetworkSystem>();
        (Facade.RetrieveProxy<ServerProxy>()!.userID, Facade.RetrieveProxy<ServerProxy>()!.token) = ("100001", "token");
        Facade.RegisterCommand<CompleteTaskCommand>(Noti.CompleteTask);
        // The task cache is app-wide: each world starts with none, as each opening of the map does.
        TasksManager.Dispose();
        register();
        Model = CatalogueTables.Model();
        prepare?.Invoke(Model);
        foreach (var name in new[] { Noti.CompleteTaskSuccess, MapTasksPanel.StoreShowPage, MapTasksPanel.ExperienceRegister })
            Facade.RegisterCommand(name, "Heard." + name, () => new Recorder(n => Heard.Add((n.Name, n.Body))));
        view = new BaseUIView("StarDecorate", "Main");
        Main = view.Component!;
        Panel = new MapTasksPanel(Main, Model, (name, body) =>
        {
            Sent.Add((name, body));
            Facade.SendNotification(name, body);
        });
        Panel.LoadTaskBtnPrefab();
        Panel.InitTasksPanel();
        Panel.InitUnlockSkyBox();
    }

    public AppWorld World { get; }
    public ScriptedTransport Transport { get; } = new();
    public MapProxy Model { get; }
    public GComponent Main { get; }
    public MapTasksPanel Panel { get; }

    // What the panel sent through its notifier, and what the facade heard of the names it sends itself.
    public List<(string Name, object? Body)> Sent { get; } = [];
    public List<(string Name, object? Body)> Heard { get; } = [];

    public static AppFacade Facade => AppFacade.GetInstance();

    public HeadlessHost Host => host;

    public void Step(int frames = 1) => host.Step(frames);

    public GComponent Child(string path) => (GComponent)Main.GetChildByPath(path)!;

    public GComponent Node(string name) => Child("n14.NodeTasks." + name);

    public int Page(string controller) => Main.GetController(controller)!.SelectedIndex;

    public static void Click(GObject target) => ((GButton)target).FireClick();

    public IEnumerable<ScriptedTransfer> Claims => Transport.Posts.Where(p => p.Part.Cmd == (int)OpCode.FinishTask);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        Panel.Dispose();
        view.Dispose();
        CoroutineHelper.GetInstance().StopAllCoroutines();
        AppFacade.PurgeInstance();
        TasksManager.Dispose();
        AssetsManager.Dispose();
        host.Dispose();
        World.Dispose();
        Engine.Bundles.AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(root, recursive: true);
    }

    private sealed class Recorder(Action<INotification> record) : BaseCommand
    {
        public override void Execute(INotification notification) => record(notification);
    }
}
