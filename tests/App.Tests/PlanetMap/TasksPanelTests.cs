/*
 * Drives MapTasksPanel through its buttons and methods, then checks controller pages, shown texts,
 * the notifications recorded in Sent and Heard, and the claim requests on the scripted transport.
 * A test calls Open first: it registers the tables, feeds the task counts to the model and builds
 * the panel, and Box and SkyBox throw until it has run. On the Main controllers "box", "tasks" and
 * "unlockSkyBox", page 0 is closed and page 1 open. Time moves only when a test steps the world,
 * 0.1 s a frame, so loads, replies and animations need steps before they can be checked.
 */
using App.Tests.Net;
using Config;
using Engine;
using Engine.Animation;
using Gui;
using Network;
using PlanetMap;
using static App.Tests.PlanetMap.CatalogueTables;
using Good = Config.PlanetObject;

namespace App.Tests.PlanetMap;

// The map screen's tasks button, tasks panel and unlock boxes on the "Main" component of the package.
public sealed class TasksPanelTests : IDisposable
{
    /// <summary>
    /// Tasks 11 and 12 share a type, so priority and completion decide which one is shown: 11 until
    /// it is complete, then 12. The artifact demand is a level, while the count fed to the model is
    /// an artifact id that the table turns into a level.
    /// </summary>
    private static readonly Tasks[] Chain =
    [
        new Tasks { Id = 11, Type = TaskType.Card, Priority = 1, CardCount = 3, Prize = 2001, Describe = "收集3张知识卡片" },
        new Tasks { Id = 12, Type = TaskType.Card, Priority = 2, CardCount = 6, Prize = 2001, Describe = "收集6张知识卡片" },
        new Tasks { Id = 21, Type = TaskType.Artifact, Priority = 1, ArtifactLevel = 2, Prize = 2001, Describe = "神器升到2级" },
        new Tasks { Id = 31, Type = TaskType.Jigsaw, Priority = 1, JigsawCount = 4, Prize = 2001, Describe = "收集4块拼图碎片" },
    ];

    /// <summary>
    /// This good is locked by a study plan, unlike good 2001, which is locked by task 11.
    /// </summary>
    private const int PlanGood = 2002;

    /// <summary>
    /// Stays null when a test fails before its world is built, and Dispose then does nothing.
    /// </summary>
    private TasksPanelWorld? world;

    private TasksPanelWorld World => world ?? throw new InvalidOperationException("No world yet.");

    public void Dispose() => world?.Dispose();

    // The tables, then the task list with these counts (an artifact id: 501 is level 1, 502 level 2).
    private TasksPanelWorld Open(int cards = 0, int artifactId = 501, int puzzles = 0, int[]? done = null, bool withAnimation = true)
    {
        // The register callback runs before the world makes its model, and the last callback runs
        // before the panel exists, so the panel's first refresh already sees these counts. Sky 302
        // is locked by a course and sky 304 by a VIP level; sky 301 has neither condition.
        world = new TasksPanelWorld(() => Register(
                [new Good { Id = 2001, Icon = "ui://StarDecorate/none", UnlockTask = 11 }, new Good { Id = PlanGood, UnlockStudingplanId = 5 }],
                skies: [new Sky { Id = 301 }, new Sky { Id = 302, UnlockCourse = LockedCourse }, new Sky { Id = 304, UnlockVip = 3 }],
                tasks: Chain, artifacts: [new artifact { Id = 501, Level = 1 }, new artifact { Id = 502, Level = 2 }]),
            withAnimation,
            model => model.RefreshUserTasksData(new UserTaskListResp { CardNum = cards, ArtifactLevel = artifactId, PintuNum = puzzles, TaskList = { done ?? [] } }));
        return world;
    }

    private static string Shown(GComponent owner, string text) => ((GTextField)owner.GetChild(text)!).TextShown;

    private static int Page(GComponent owner, string controller) => owner.GetController(controller)!.SelectedIndex;

    /// <summary>
    /// The box for tasks and study plans, whose controller c1 picks the variant.
    /// </summary>
    private GComponent Box => World.Child("n16");

    /// <summary>
    /// The box for locked skies. Its c1 pages are named by sky id, so tests compare the page name
    /// and not an index.
    /// </summary>
    private GComponent SkyBox => World.Child("n19");

    /// <summary>
    /// Each kind is tried at its demand and just below it. For artifacts the count is an id: 502 is
    /// level 2 of 2 and can be claimed, 501 is level 1 of 2. A null notification marks the rows
    /// where the box offers the claim.
    /// </summary>
    [Theory]
    [InlineData(TaskType.Card, 3, null, null)]
    [InlineData(TaskType.Card, 2, Noti.OpenCourseSelected, null)]
    [InlineData(TaskType.Artifact, 502, null, null)]
    [InlineData(TaskType.Artifact, 501, Noti.OpenCourseSubSystem, "Artifact/System")]
    [InlineData(TaskType.Jigsaw, 4, null, null)]
    [InlineData(TaskType.Jigsaw, 3, Noti.OpenCourseSubSystem, "Legendary/System")]
    public void The_task_box_claims_at_the_demand_and_below_it_leads_to_the_course_screen_of_its_kind(TaskType type, int count, string? sent, string? body)
    {
        // Only the kind under test gets a count; the other two keep Open's defaults, which are
        // below their demands.
        var w = type switch
        {
            TaskType.Card => Open(cards: count),
            TaskType.Artifact => Open(artifactId: count),
            _ => Open(puzzles: count),
        };
        var task = w.Model.GetTheHighestPriorityTask(type)!;
        w.Panel.UnlockBox(task);

        Assert.Equal(1, w.Page("box"));
        // Page 0 of c1 is not used by a task: Card has the value 0 and shows page 1.
        Assert.Equal((int)type + 1, Page(Box, "c1"));
        Assert.Equal($"完成任务「{task.GetDescribe()}」就能解锁\n现在进度：{task.GetTotal()}/{task.GetDemanded()}", Shown(Box, "n5"));
        TasksPanelWorld.Click(Box.GetChild("n8")!);
        if (sent is null)
        {
            Assert.Equal("领取任务", Box.GetChild("n8")!.Text);
            // From the box, the claim button only swaps the box for the tasks panel. Nothing is
            // sent, because the claim itself is made with the node's button there.
            Assert.Equal((0, 1), (w.Page("box"), w.Page("tasks")));
            Assert.Empty(w.Sent);
        }
        else
        {
            Assert.Equal("去完成", Box.GetChild("n8")!.Text);
            Assert.Equal([(sent, body)], w.Sent.Select(s => (s.Name, s.Body as string)));
            // Leading to a course screen leaves the box open, so the click on n3 below has
            // something to close. In the claim case the box is already closed and must stay so.
            Assert.Equal((1, 0), (w.Page("box"), w.Page("tasks")));
        }
        TasksPanelWorld.Click(Box.GetChild("n3")!);
        Assert.Equal(0, w.Page("box"));
    }

    [Fact]
    public void A_locked_item_whose_task_is_not_in_the_task_data_opens_the_box_as_it_was_and_leads_to_course_selection()
    {
        // Three cards meet task 11's demand, so the first call gives the button its claim title.
        // The null call must replace that title and yet keep page 1 of c1.
        var w = Open(cards: 3);
        w.Panel.UnlockBox(w.Model.GetTheHighestPriorityTask(TaskType.Card));
        // The cast picks the TaskData overload, since a bare null would also fit the one for shop
        // items.
        w.Panel.UnlockBox((TaskData?)null);

        Assert.Equal(1, w.Page("box"));
        Assert.Equal(1, Page(Box, "c1"));
        Assert.Equal("去完成", Box.GetChild("n8")!.Text);
        TasksPanelWorld.Click(Box.GetChild("n8")!);
        Assert.Equal([Noti.OpenCourseSelected], w.Sent.Select(s => s.Name));
        Assert.Equal(0, w.Page("tasks"));
    }

    [Theory]
    [InlineData(true, "确定")]
    [InlineData(false, "去看看")]
    public void The_study_plan_box_only_closes_once_the_plan_expired_and_opens_the_main_page_while_it_runs(bool expired, string title)
    {
        var w = Open();
        var good = w.Model.mListConfig_PO_Planet.Single(g => g.GetPlanetObjectID() == PlanGood);
        good.IsStudyingPlanExpired = expired;
        // A null shop item leaves the box closed, whereas a null task opens it.
        w.Panel.UnlockBox((PlanetShopItem?)null);
        Assert.Equal(0, w.Page("box"));

        w.Panel.UnlockBox(good);
        Assert.Equal((1, 4), (w.Page("box"), Page(Box, "c1")));
        Assert.Equal(title, Box.GetChild("n8")!.Text);
        TasksPanelWorld.Click(Box.GetChild("n8")!);
        // Once the plan expired the button closes the box and sends nothing; while it runs the box
        // stays open behind the main page request.
        Assert.Equal(expired ? 0 : 1, w.Page("box"));
        Assert.Equal(expired ? [] : [Noti.OpenMainPage], w.Sent.Select(s => s.Name));

        // A task box after it shows the package's own title, not the plan's.
        w.Panel.UnlockBox(w.Model.GetTheHighestPriorityTask(TaskType.Card));
        Assert.Equal("去完成", Box.GetChild("n8")!.Text);
    }

    [Theory]
    [InlineData(302)]
    [InlineData(304)]
    public void A_locked_sky_opens_the_sky_box_on_the_page_named_by_its_id(int sky)
    {
        var w = Open();
        w.Panel.OpenUnLockSkyBox(w.Model.GetPlanetSky(sky)!);
        Assert.Equal(1, w.Page("unlockSkyBox"));
        Assert.Equal(sky.ToString(), SkyBox.GetController("c1")!.SelectedPage);
        Assert.True(SkyBox.IsShown);
        w.Panel.CloseUnlockSkyBox();
        Assert.Equal(0, w.Page("unlockSkyBox"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sky_box_store_button_asks_the_parental_gate_before_the_store(bool pass)
    {
        var w = Open();
        w.Panel.OpenUnLockSkyBox(w.Model.GetPlanetSky(302)!);
        TasksPanelWorld.Click(SkyBox.GetChild("n8")!);

        // The sky box closes at once, before the gate has been answered.
        Assert.Equal(0, w.Page("unlockSkyBox"));
        var gate = w.Panel.Gate!;
        // The gate is an enumerator that the test steps by hand: true means it still waits for an
        // answer.
        Assert.True(gate.MoveNext());
        Assert.Equal(300, gate.Panel!.SortingOrder);
        Assert.Empty(w.Heard);
        // The right answer is the product of the gate's two numbers. With 6 and 7 the keys pressed
        // are 4 and 2, or 4 and 3 for the wrong answer.
        var product = gate.numberarr[0] * gate.numberarr[1];
        foreach (var digit in (pass ? product : product + 1).ToString()) gate.OnclickBtnNumber(gate.Panel, digit - '0');
        TasksPanelWorld.Click(gate.Panel.GetChild("jumpBtn")!);

        Assert.Equal(pass ? [MapTasksPanel.StoreShowPage] : [], w.Heard.Select(h => h.Name));
        // A right answer ends the gate, and a wrong one leaves it waiting.
        Assert.Equal(!pass, gate.MoveNext());
        // The store request goes straight to the facade and not through the panel's notifier, so
        // it turns up in Heard and never in Sent.
        Assert.Empty(w.Sent);
    }

    [Fact]
    public void The_sky_box_leads_to_course_selection_and_the_trial_class_and_each_button_closes_it()
    {
        var w = Open();
        // The box is opened anew for each button because each click closes it. Three clicks yield
        // one sent and one heard notification, so one of the buttons does nothing but close.
        foreach (var button in new[] { "n6", "n9", "n7" })
        {
            w.Panel.OpenUnLockSkyBox(w.Model.GetPlanetSky(304)!);
            TasksPanelWorld.Click(SkyBox.GetChild(button)!);
            Assert.Equal(0, w.Page("unlockSkyBox"));
        }
        Assert.Equal([Noti.OpenCourseSelected], w.Sent.Select(s => s.Name));
        var trial = Assert.Single(w.Heard);
        Assert.Equal(MapTasksPanel.ExperienceRegister, trial.Name);
        // A script table while a script machine runs in this process, a plain map otherwise.
        var openType = trial.Body switch
        {
            NLua.LuaTable table => table["openType"],
            Dictionary<string, object?> map => map["openType"],
            var other => other,
        };
        Assert.Equal("4", openType);
        // Neither course selection nor the trial class asks the parental gate.
        Assert.Null(w.Panel.Gate);
    }

    [Fact]
    public void The_open_panel_shows_each_kinds_task_with_its_progress_and_finish_once_a_kind_has_none_left()
    {
        // Puts the three kinds in three states at once: cards with both tasks done, the artifact
        // at 1 of 2, and the jigsaw at 4 of 4, ready to claim.
        var w = Open(cards: 9, artifactId: 501, puzzles: 4, done: [11, 12]);
        TasksPanelWorld.Click(w.Child("btnTasks"));
        Assert.Equal(1, w.Page("tasks"));

        var card = w.Node("NodeCard");
        Assert.Equal(1, Page(card, "finish"));
        // A finished node holds no task, while the other nodes carry theirs in Data.
        Assert.Null(card.Data);
        var artifact = w.Node("NodeArtifact");
        Assert.Equal((0, 0), (Page(artifact, "finish"), Page(artifact, "progress")));
        Assert.Equal(21, ((TaskData)artifact.Data!).Id);
        Assert.Equal(("目标：2", "进度：1/2"), (Shown(artifact, "n9"), Shown(artifact, "n10")));
        // This is the icon of good 2001, the task's prize.
        Assert.Equal("ui://StarDecorate/none", ((GLoader)artifact.GetChild("icon")!).Url);
        var jigsaw = w.Node("NodeJigsaw");
        // Page 1 of "progress" means the demand is met, and it swaps the button that leads to the
        // course for the one that claims.
        Assert.Equal((0, 1), (Page(jigsaw, "finish"), Page(jigsaw, "progress")));
        Assert.Equal("进度：4/4", Shown(jigsaw, "n10"));
        Assert.True(jigsaw.GetChild("btnReceive")!.IsShown);
        Assert.False(jigsaw.GetChild("btnToComplete")!.IsShown);

        TasksPanelWorld.Click(w.Child("n14.n4"));
        Assert.Equal(0, w.Page("tasks"));
    }

    [Fact]
    public void A_refresh_sets_the_node_buttons_handlers_so_one_tap_sends_once()
    {
        var w = Open(cards: 1, artifactId: 501, puzzles: 1);
        // Each call refreshes the nodes. If a refresh added a handler and did not replace the old
        // one, the single taps below would send several times.
        for (var i = 0; i < 3; i++) w.Panel.ClickTaskBtn();
        TasksPanelWorld.Click(w.Node("NodeCard").GetChild("btnToComplete")!);
        TasksPanelWorld.Click(w.Node("NodeArtifact").GetChild("btnToComplete")!);
        TasksPanelWorld.Click(w.Node("NodeJigsaw").GetChild("btnToComplete")!);
        Assert.Equal([(Noti.OpenCourseSelected, null), (Noti.OpenCourseSubSystem, "Artifact/System"), (Noti.OpenCourseSubSystem, "Legendary/System")],
            w.Sent.Select(s => (s.Name, s.Body as string)));
    }

    /// <summary>
    /// One kind at its demand is enough for the mark. In the last row each kind is short: 2 of 3
    /// cards, level 1 of 2, 3 of 4 pieces.
    /// </summary>
    [Theory]
    [InlineData(3, 501, 0, 1)]
    [InlineData(0, 502, 0, 1)]
    [InlineData(0, 501, 4, 1)]
    [InlineData(2, 501, 3, 0)]
    public void The_tasks_button_shows_a_claim_as_soon_as_any_kind_has_one(int cards, int artifactId, int puzzles, int claimable)
    {
        var w = Open(cards, artifactId, puzzles);
        var button = w.Child("btnTasks");
        Assert.True(button.Visible);
        // On the button, c1 marks a claimable task and c2 marks that all tasks are complete.
        Assert.Equal((claimable, 0), (Page(button, "c1"), Page(button, "c2")));
        Assert.Equal(claimable == 1, button.GetChild("red")!.IsShown);
    }

    [Fact]
    public void With_every_task_complete_the_tasks_button_says_so()
    {
        // The counts meet each demand, yet c1 must stay 0 because a completed task is no longer a
        // claim.
        var w = Open(cards: 9, artifactId: 502, puzzles: 9, done: [.. Chain.Select(t => t.Id)]);
        Assert.Equal((0, 1), (Page(w.Child("btnTasks"), "c1"), Page(w.Child("btnTasks"), "c2")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claim_with_the_server_ignores_further_taps_until_it_answered(bool accepted)
    {
        var w = Open(cards: 3);
        w.Panel.ClickTaskBtn();
        var task = w.Model.GetTaskDataById(11)!;
        var receive = w.Node("NodeCard").GetChild("btnReceive")!;
        TasksPanelWorld.Click(receive);
        // The request leaves some frames after the click, so the test steps until the transport
        // has it.
        Assert.True(w.Host.StepUntil(() => w.Claims.Any(), maxFrames: 30));
        TasksPanelWorld.Click(receive);
        w.Panel.ClickTaskBtn();
        // Tapped again after a refresh, which must not make the button usable while the claim is
        // open.
        TasksPanelWorld.Click(w.Node("NodeCard").GetChild("btnReceive")!);
        // The claim itself refuses a second one from any other sender too.
        TasksPanelWorld.Facade.SendNotification(Noti.CompleteTask, task);
        // Gives a wrongly made second request time to reach the transport before the count.
        w.Step(5);
        Assert.Single(w.Claims);
        // The direct notification above bypasses the panel's notifier, so this count covers the
        // taps alone and shows that the panel itself dropped the later ones.
        Assert.Single(w.Sent, s => s.Name == Noti.CompleteTask);
        Assert.Equal(11, FinishTaskReq.Parser.ParseFrom(w.Claims.Single().Part.Body).TaskId);

        w.Claims.Single().Reply(ScriptedTransport.Answer((int)OpCode.FinishTask,
            new FinishTaskResp { Result = accepted ? ResultCode.Success : ResultCode.DataOperationFail }));
        // The flag clears on a refusal as well as on success; otherwise a refused claim could not
        // be tried again.
        Assert.True(w.Host.StepUntil(() => !task.ClaimInFlight, maxFrames: 30));
        Assert.Equal(accepted, task.IsComplete);
        Assert.Equal(accepted ? 1 : 0, w.Heard.Count(h => h.Name == Noti.CompleteTaskSuccess));

        // A refused claim can be tried again; a received one is gone from the button.
        TasksPanelWorld.Click(receive);
        w.Step(5);
        Assert.Equal(accepted ? 1 : 2, w.Claims.Count());
    }

    [Fact]
    public void The_claim_animation_slides_the_node_out_refills_it_and_a_second_one_while_it_plays_is_ignored()
    {
        // Six cards meet the demands of both card tasks, so task 12 is ready to follow task 11.
        var w = Open(cards: 6);
        w.Panel.ClickTaskBtn();
        var node = w.Node("NodeCard");
        var slideOut = w.Child("n14.NodeTasks").GetTransition("card")!;
        // Set by hand, without a claim to the server. The node goes on showing task 11 until the
        // animation refills it.
        w.Model.GetTaskDataById(11)!.IsComplete = true;

        w.Panel.PlayTaskAniRight(TaskType.Card);
        w.Step();
        var x = node.X;
        Assert.InRange(x, 1, 899);
        w.Panel.PlayTaskAniRight(TaskType.Card);
        w.Step();
        // A restart would put the node back to about where the first step left it, so a larger X
        // proves that the first slide went on.
        Assert.True(node.X > x, $"The slide-out started again: {x} then {node.X}.");
        Assert.Equal(11, ((TaskData)node.Data!).Id);

        Assert.True(w.Host.StepUntil(() => !slideOut.Playing, maxFrames: 10));
        // The node is refilled only when the slide-out has ended, and "card2" then brings it back
        // to its place.
        Assert.Equal(12, ((TaskData)node.Data!).Id);
        Assert.True(w.Child("n14.NodeTasks").GetTransition("card2")!.Playing);
        w.Step(5);
        Assert.Equal((0f, 0f), (node.X, node.Y));
        Assert.Equal(0f, w.Node("NodeArtifact").X);
    }

    [Fact]
    public void The_tasks_button_shows_its_animation_at_a_hundred_times_its_size_until_the_screen_goes()
    {
        var w = Open();
        // The animation is loaded over several frames, so the property is null at first.
        Assert.True(w.Host.StepUntil(() => w.Panel.Animation is not null, maxFrames: 30));
        var animation = w.Panel.Animation!;
        var holder = (GGraph)w.Child("btnTasks").GetChild("n6")!;
        Assert.Same(holder.DisplayObject!.transform, animation.transform.parent);
        Assert.Equal(new Vector3(100, 100, 100), animation.transform.localScale);
        // Finding it by name here also proves the name that the next test searches for in vain.
        Assert.Same(animation, GameObject.Find("wodejiayuan_rengwu_ico"));
        Assert.NotNull(animation.GetComponent<Animator>()!.controller);

        var star = animation.transform.Find("Icon/Star")!;
        // The star swings: two moments of its clip show it turned differently.
        w.Step();
        var turn = star.localEulerAngles;
        w.Step(2);
        Assert.NotEqual(turn, star.localEulerAngles);

        // The world disposes the panel again at the end of the test, so a second Dispose must do
        // no harm.
        w.Panel.Dispose();
        w.Step();
        // A destroyed engine object converts to false, while the C# reference itself is not null,
        // so Assert.Null would not do here.
        Assert.False(animation);
    }

    [Fact]
    public void An_animation_that_arrives_after_the_screen_went_is_not_made()
    {
        var w = Open();
        // The load began in the world's constructor and no frame has run since, so the panel goes
        // while the load is still pending.
        w.Panel.Dispose();
        w.Step(10);
        Assert.Null(w.Panel.Animation);
        Assert.Null(GameObject.Find("wodejiayuan_rengwu_ico"));
    }

    [Fact]
    public void Without_its_animation_the_tasks_button_shows_alone()
    {
        // The animation's bundle is left out of the package, so the load finds nothing. The claim
        // mark must show all the same.
        var w = Open(cards: 3, withAnimation: false);
        w.Step(10);
        Assert.Null(w.Panel.Animation);
        Assert.True(w.Child("btnTasks").IsShown);
        Assert.Equal(1, Page(w.Child("btnTasks"), "c1"));
    }
}
