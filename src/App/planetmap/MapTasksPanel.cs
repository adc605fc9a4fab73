using System.Globalization;
using Config;
using Engine;
using Gui;

namespace PlanetMap;

// The map screen's tasks button, tasks panel and the three unlock boxes. The map screen makes one
// when its view is built and forwards its own operations here; `send` is the screen's notifier.
internal sealed class MapTasksPanel(GComponent root, MapProxy proxy, Action<string, object?> send)
{
    public const string TaskAnimation = "Assets/Course/CommonAssets/动画/wodejiayuan_rengwu_ico.tessel";
    public const float TaskAnimationScale = 100f;
    public const string ArtifactSystem = "Artifact/System";
    public const string LegendarySystem = "Legendary/System";
    public const string StoreShowPage = "StoreNoti_Store_ShowStorePage";
    public const string ExperienceRegister = "ExperienceRegisterMediatorCommand";
    public const string GateTitle = "去看看";
    public const int GateSortingOrder = 300;
    public const string ClaimTitle = "领取任务";
    public const string PlanExpiredTitle = "确定";
    public const string PlanRunningTitle = "去看看";
    public const int StudyPlanPage = 4;

    private static readonly (string Node, TaskType Type)[] Nodes =
        [("NodeCard", TaskType.Card), ("NodeArtifact", TaskType.Artifact), ("NodeJigsaw", TaskType.Jigsaw)];

    private GoWrapper? animation;
    private bool disposed;
    // The action button's title as the package gives it: the task pages show it when the code writes none.
    private string? boxButtonTitle;

    public GComponent Root { get; } = root;

    public MapProxy Proxy { get; } = proxy;

    public Action<string, object?> Send { get; } = send;

    // The parental gate the sky box opened last.
    internal ParentVerificationWin? Gate { get; private set; }

    internal GameObject? Animation => animation?.WrapTarget;

    private GComponent? TasksButton => Root.GetChild("btnTasks") as GComponent;

    private GComponent? TasksPanel => Root.GetChild("n14") as GComponent;

    private GComponent? NodeTasks => TasksPanel?.GetChild("NodeTasks") as GComponent;

    private GComponent? Box => Root.GetChild("n16") as GComponent;

    private GComponent? SkyBox => Root.GetChild("n19") as GComponent;

    // Wires the tasks button and the panel's close button, then refreshes the button.
    public void InitTasksPanel()
    {
        TasksPanel?.GetChild("n4")?.OnClick.Set(() => SetTasksPanelController(0));
        TasksButton?.OnClick.Set(ClickTaskBtn);
        RefreshTasksBtnState();
    }

    // Loads the tasks button's animation into its placeholder; without it the button shows alone.
    public void LoadTaskBtnPrefab()
    {
        if (TasksButton?.GetChild("n6") is not GGraph holder) return;
        if (!AssetsManager.AssetExists(TaskAnimation))
        {
            Debug.LogWarning("The tasks button's animation " + TaskAnimation + " is not in the content.");
            return;
        }
        AssetsManager.LoadAsset<ObjectTemplate>(TaskAnimation, template =>
        {
            if (template is null || disposed || holder.IsDisposed) return null;
            var instance = template.Instantiate();
            instance.transform.localScale = new Vector3(TaskAnimationScale, TaskAnimationScale, TaskAnimationScale);
            animation?.Dispose();
            animation = new GoWrapper(instance);
            holder.SetNativeObject(animation);
            return instance;
        }, async: true);
    }

    // Wires the sky box's four buttons once.
    public void InitUnlockSkyBox()
    {
        if (SkyBox is not { } box) return;
        box.GetChild("n7")?.OnClick.Set(CloseUnlockSkyBox);
        box.GetChild("n6")?.OnClick.Set(() =>
        {
            Send(Noti.OpenCourseSelected, null);
            CloseUnlockSkyBox();
        });
        box.GetChild("n8")?.OnClick.Set(() =>
        {
            CloseUnlockSkyBox();
            Gate = ParentVerificationWin.CreateWin(() => AppFacade.GetInstance().SendNotification(StoreShowPage), null, GateTitle, GateSortingOrder);
        });
        box.GetChild("n9")?.OnClick.Set(() =>
        {
            CloseUnlockSkyBox();
            AppFacade.GetInstance().SendNotification(ExperienceRegister, ScriptTable(("openType", "4")));
        });
    }

    public void RefreshTasksBtnState()
    {
        if (TasksButton is not { } button) return;
        button.Visible = true;
        var tasks = TasksManager.GetInStance();
        var claimable = tasks.ContainReceiveTask(TaskType.Artifact) || tasks.ContainReceiveTask(TaskType.Card) || tasks.ContainReceiveTask(TaskType.Jigsaw);
        Select(button, "c1", claimable ? 1 : 0);
        Select(button, "c2", Proxy.CompleteAllTasks() ? 1 : 0);
    }

    public void ClickTaskBtn()
    {
        RefreshTasksPanel();
        SetTasksPanelController(1);
    }

    public void SetTasksPanelController(int page) => Select(Root, "tasks", page);

    public void RefreshTasksPanel()
    {
        if (NodeTasks is not { } nodes) return;
        var tasks = TasksManager.GetInStance();
        foreach (var (name, type) in Nodes)
            if (nodes.GetChild(name) is GComponent node) RefreshTaskNode(node, tasks.GetTheHighestPriorityTask(type));
    }

    public void RefreshTaskNode(GComponent node, TaskData? data)
    {
        Select(node, "finish", data is null ? 1 : 0);
        if (data is null) return;
        node.Data = data;
        var demand = data.GetDemanded().ToString(CultureInfo.InvariantCulture);
        if (node.GetChild("n9") is GTextField goal)
        {
            goal.SetVar("total", demand);
            goal.FlushVars();
        }
        if (node.GetChild("n10") is GTextField progress)
        {
            progress.SetVar("count", data.GetTotal().ToString(CultureInfo.InvariantCulture));
            progress.SetVar("total", demand);
            progress.FlushVars();
        }
        Select(node, "progress", data.IsReceive() ? 1 : 0);
        if (node.GetChild("icon") is GLoader icon) icon.Url = data.ICon;
        // Set, not added: a refresh must leave one handler per button.
        node.GetChild("btnToComplete")?.OnClick.Set(() => ClickToCompleteBtn(data));
        node.GetChild("btnReceive")?.OnClick.Set(() => ClickReceiveBtn(data));
    }

    public void ClickToCompleteBtn(TaskData data)
    {
        switch (data.GetTaskType())
        {
            case TaskType.Card: Send(Noti.OpenCourseSelected, null); break;
            case TaskType.Artifact: Send(Noti.OpenCourseSubSystem, ArtifactSystem); break;
            case TaskType.Jigsaw: Send(Noti.OpenCourseSubSystem, LegendarySystem); break;
        }
    }

    // One claim per task at a time: a tap while the server has not answered, or on a task that can no
    // longer be claimed (a node still showing a claimed task), sends nothing.
    public void ClickReceiveBtn(TaskData data)
    {
        if (data.ClaimInFlight || !data.IsReceive()) return;
        Send(Noti.CompleteTask, data);
    }

    // The claimed node slides out, is refilled with the next task and slides back in; a claim
    // animation of a node whose slide-out still plays is not started again.
    public void PlayTaskAniRight(TaskType type)
    {
        var (slideOut, slideIn) = Transitions(type);
        if (slideOut is null || slideOut.Playing) return;
        // Never two slides on one node at once: a slide-in still under way gives way to the slide-out.
        slideIn?.Stop();
        slideOut.Play(() =>
        {
            if (disposed) return;
            RefreshTasksPanel();
            PlayTaskAniLeft(type);
        });
    }

    public void PlayTaskAniLeft(TaskType type)
    {
        var (_, slideIn) = Transitions(type);
        if (slideIn is null || slideIn.Playing) return;
        slideIn.Play();
    }

    // Study-plan box.
    public void UnlockBox(PlanetShopItem? po)
    {
        if (po is null || Box is not { } box) return;
        OpenBox(box);
        Select(box, "c1", StudyPlanPage);
        if (box.GetChild("n8") is not { } action) return;
        if (po.IsStudyingPlanExpired)
        {
            action.Text = PlanExpiredTitle;
            action.OnClick.Set(() => Select(Root, "box", 0));
        }
        else
        {
            action.Text = PlanRunningTitle;
            action.OnClick.Set(() => Send(Noti.OpenMainPage, null));
        }
    }

    // Task box: what the task asks and how far the child is; the action claims it in the tasks panel
    // once the demand is reached, and otherwise leads to the course screen that advances it.
    public void UnlockBox(TaskData? data)
    {
        if (Box is not { } box) return;
        OpenBox(box);
        var action = box.GetChild("n8");
        if (data is null)
        {
            RestoreTitle(action);
            action?.OnClick.Set(() => Send(Noti.OpenCourseSelected, null));
            return;
        }
        var page = (int)data.GetTaskType() + 1;
        Select(box, "c1", page);
        if (box.GetChild("n5") is GTextField text)
        {
            text.SetVar("task", data.GetDescribe());
            text.SetVar("total", data.GetTotal().ToString(CultureInfo.InvariantCulture));
            text.SetVar("demanded", data.GetDemanded().ToString(CultureInfo.InvariantCulture));
            text.FlushVars();
        }
        if (action is null) return;
        if (data.GetTotal() >= data.GetDemanded())
        {
            action.Text = ClaimTitle;
            action.OnClick.Set(() =>
            {
                Select(Root, "box", 0);
                ClickTaskBtn();
            });
            return;
        }
        RestoreTitle(action);
        action.OnClick.Set(page switch
        {
            2 => () => Send(Noti.OpenCourseSubSystem, ArtifactSystem),
            3 => () => Send(Noti.OpenCourseSubSystem, LegendarySystem),
            _ => () => Send(Noti.OpenCourseSelected, null),
        });
    }

    public void OpenUnLockSkyBox(PlanetShopItem po)
    {
        Select(Root, "unlockSkyBox", 1);
        if (SkyBox?.GetController("c1") is { } pages)
        {
            var id = po.GetPlanetObjectID().ToString(CultureInfo.InvariantCulture);
            if (pages.IndexOf(id) < 0) Debug.LogWarning($"The sky box has no page for sky {id}.");
            pages.SelectedPage = id;
        }
    }

    public void CloseUnlockSkyBox() => Select(Root, "unlockSkyBox", 0);

    // Releases what the panel holds (the button's animation instance) when the screen goes.
    public void Dispose()
    {
        disposed = true;
        animation?.Dispose();
        animation = null;
    }

    private void OpenBox(GComponent box)
    {
        boxButtonTitle ??= box.GetChild("n8")?.Text ?? "";
        Select(Root, "box", 1);
        box.GetChild("n3")?.OnClick.Set(() => Select(Root, "box", 0));
    }

    // A title left from another kind of box ("确定" of an expired plan) would tell the child the wrong thing.
    private void RestoreTitle(GObject? action)
    {
        if (action is not null && boxButtonTitle is not null) action.Text = boxButtonTitle;
    }

    private (Transition? SlideOut, Transition? SlideIn) Transitions(TaskType type)
    {
        var name = type switch { TaskType.Jigsaw => "jigsaw", TaskType.Artifact => "artifact", _ => "card" };
        return (NodeTasks?.GetTransition(name), NodeTasks?.GetTransition(name + "2"));
    }

    private static void Select(GComponent owner, string controller, int page)
    {
        if (owner.GetController(controller) is { } c) c.SelectedIndex = page;
    }

    // A key-value table the scripts read as a table; a plain map when no script machine runs.
    private static object ScriptTable(params (string Key, object? Value)[] entries)
    {
        var pairs = entries.Select(e => KeyValuePair.Create(e.Key, e.Value)).ToList();
        return AppFramework.Lua.LuaFacade.LuaEnv is { } env ? env.NewTable(pairs) : pairs.ToDictionary(p => p.Key, p => p.Value);
    }
}
