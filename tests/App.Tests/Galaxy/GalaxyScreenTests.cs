/*
 * Drives the galaxy screen through a stepped host and a scripted server, and checks its texts,
 * controllers, sent notifications and analytics events. A test sets course progress and account
 * data first, then Open gives the server its planet tree, registers listeners and steps until the
 * bodies stand. FocusOn and OpenPage move the camera or change the page and wait for that to end.
 * After that the test presses buttons through Click or the mediator's own methods. Notifications
 * heard are read from galaxy.Heard, and event ids from the analytics file through Events.
 */
using System.Collections;
using System.Text.Json;
using CSCourseDataSystem;
using Engine;
using Gui;
using Host;
using Network;
using Planet;

namespace App.Tests.Galaxy;

// The galaxy screen over the real BuildSpace package: header, tutorial steps, map, back and info
// buttons, and the creation page with its offers.
[Collection(GalaxyCollection.Name)]
public sealed class GalaxyScreenTests : IDisposable
{
    private readonly GalaxyWorld galaxy = new();

    /// <summary>
    /// The galaxy field is initialised before this body runs, so the host already exists when its
    /// data path is read.
    /// </summary>
    public GalaxyScreenTests() => Analytics.Start(Application.persistentDataPath);

    public void Dispose()
    {
        // Analytics stops first, because disposing the galaxy shuts the host down and deletes its
        // data folder.
        Analytics.Stop();
        galaxy.Dispose();
    }

    private static AppFacade Facade => GalaxyWorld.Facade;

    private static PlanetMediator Screen => Facade.RetrieveMediator<PlanetMediator>()!;

    private static GObject Part(string path) => Screen.View!.GetChildByPath(path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Text fields are read by what they show; other parts, such as buttons, have only their Text.
    /// </summary>
    private static string Text(string path) => Part(path) is GTextField field ? field.TextShown : Part(path).Text;

    private static void Click(string path) => ((GButton)Part(path)).FireClick();

    /// <summary>
    /// Each line of the analytics file is parsed as one JSON object. Lines without an id are
    /// skipped, and a file not yet written counts as no events.
    /// </summary>
    private static List<string> Events() =>
        Analytics.FilePath is { } file && File.Exists(file)
            ? [.. File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.TryGetProperty("id", out _)).Select(e => e.GetProperty("id").GetString()!)]
            : [];

    // Course progress that knows every course of the table and has these unlocked.
    private static void Courses(params int[] unlocked)
    {
        var proxy = Facade.RetrieveProxy<CourseDataProxy>();
        if (proxy is null)
        {
            Facade.RegisterProxy(new CourseDataProxy());
            proxy = Facade.RetrieveProxy<CourseDataProxy>()!;
        }
        var reply = new UserCourseInfoResp { Result = ResultCode.Success };
        foreach (var id in unlocked) reply.List.Add(new CourseInfo { CourseId = id });
        // Earlier progress is dropped, so the unlocked courses are exactly those passed in, even
        // on a second call.
        proxy.DicCourseData.Clear();
        proxy.RefreshCourseData(reply);
    }

    private static UserPlanetListResp Tree(params (int Id, int Config, int Parent)[] nodes)
    {
        var resp = new UserPlanetListResp { Result = ResultCode.Success };
        // Nodes are made first and linked afterwards, so a child may be listed before its parent.
        // Ids must be unique and every parent other than -1 must be in the list, or the dictionary
        // throws.
        var made = nodes.ToDictionary(n => n.Id, n => GalaxyWorld.Node(n.Id, n.Config, n.Parent));
        foreach (var n in nodes)
            if (n.Parent == -1) resp.List.Add(made[n.Id]);
            else made[n.Parent].Children.Add(made[n.Id]);
        return resp;
    }

    private static UserPlanetListResp StarAndEarth() => Tree((1, PlanetProxy.sun_Id, -1), (2, PlanetProxy.earth_Id, 1));

    private void Open(UserPlanetListResp? tree, params string[] listen)
    {
        // Null here means a successful reply with an empty list. That differs from a null
        // galaxy.Tree, for which the server sends no planet list.
        galaxy.Tree = tree ?? new UserPlanetListResp { Result = ResultCode.Success };
        // Listeners must be registered before the screen opens, since it announces tutorial steps
        // while it registers.
        if (listen.Length > 0) galaxy.Listen(listen);
        galaxy.OpenAndSettle(bodies: CountOf(galaxy.Tree.List));
    }

    /// <summary>
    /// Counts the whole tree, not only its roots: the solar tree gives star 1 + home planet 1 +
    /// moon 1 + Mars 1 = 4.
    /// </summary>
    private static int CountOf(IEnumerable<PlanetInfo> nodes) => nodes.Sum(n => 1 + CountOf(n.Children));

    private void FocusOn(int dataId)
    {
        // Takes the data id the server gave the planet (4 for Mars in the solar tree), not its
        // config id (111204).
        galaxy.Controller!.SetNewTargetPlanet(galaxy.Manager!.GetPlanetGO(dataId), false);
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Controller is { IsFlying: false }, maxFrames: 1000), "the fly never ended");
        galaxy.Host.Step(2);
    }

    private void OpenPage(int type)
    {
        Facade.SendNotification(PlanetNotif.ShowLoadingUI, new Hashtable { ["targetUIType"] = type });
        // The overlay has to be seen up before waiting for it to go; a wait for its absence alone
        // would pass at once, before the page had changed.
        Assert.True(galaxy.Host.StepUntil(() => galaxy.OverlayUp, maxFrames: 30), "no overlay");
        Assert.True(galaxy.Host.StepUntil(() => !galaxy.OverlayUp, maxFrames: 300), "the overlay stayed");
        // The page's model loads on after the overlay is gone. An enabled arrow together with a
        // preview object marks the end of that load. The result is not asserted, so a failed load
        // shows up in the test's own checks.
        galaxy.Host.StepUntil(() => Part("nodeStarSelect.loader.nodeLeft.btnRight").Enabled && Screen.PreviewObject is not null, maxFrames: 300);
    }

    /// <summary>
    /// Coins are shown in whole ten-thousands: 123456 gives 12. Income is the speed times 3600,
    /// divided by 10000 and cut: 7 gives 2.52, shown as 2, and 2 gives 0.72, shown as 0. In the
    /// last row the product 2147483647 * 3600 exceeds an int, so the sum needs a wider type to
    /// reach 773094112. The null row sets no account, and its income text has a space after the
    /// plus.
    /// </summary>
    [Theory]
    [InlineData(null, "0", "+ 1/h", "1")]
    [InlineData("""{"goldCoin": 123456, "goldCoinSpeed": 7, "grade": 3}""", "12", "+2/h", "3")]
    [InlineData("""{"goldCoin": 123456, "goldCoinSpeed": 2, "grade": 1}""", "12", "+0/h", "1")]
    [InlineData("""{"goldCoin": 0, "goldCoinSpeed": 100, "grade": 2}""", "0", "+36/h", "2")]
    [InlineData("""{"goldCoin": 2147483647, "goldCoinSpeed": 2147483647, "grade": 6}""", "214748", "+773094112/h", "6")]
    public void The_header_shows_the_crystals_the_hourly_income_and_the_grade(string? account, string coins, string income, string grade)
    {
        if (account is not null) LocalUserInfoHelper.Instance.SetUserAccountInfo(account);
        Open(GalaxyWorld.SolarTree());

        Assert.Equal(coins, Text("nodeBuildGalaxy.nodeGold.textRealNum"));
        Assert.Equal(income, Text("nodeBuildGalaxy.nodeGold.n3"));
        Assert.Equal(grade, Text("nodeBuildGalaxy.nodePlayer.text_level"));
        Assert.Equal(PlanetMediator.DefaultAvatarUrl, ((GLoader)Part("nodeBuildGalaxy.nodePlayer.nodeIcon.photo")).Url);

        // A changed account reaches the header only with the notification that follows: 990000
        // becomes 99, and 10000 * 3600 / 10000 becomes 3600.
        LocalUserInfoHelper.Instance.SetUserAccountInfo("""{"goldCoin": 990000, "goldCoinSpeed": 10000, "grade": 4}""");
        Facade.SendNotification(NotificationStatics.UpdateUserAccountCommand);
        Assert.Equal("99", Text("nodeBuildGalaxy.nodeGold.textRealNum"));
        Assert.Equal("+3600/h", Text("nodeBuildGalaxy.nodeGold.n3"));
        Assert.Equal("4", Text("nodeBuildGalaxy.nodePlayer.text_level"));
    }

    [Fact]
    public void The_clock_shows_the_text_the_scripts_give()
    {
        Open(GalaxyWorld.SolarTree());
        Assert.Equal("", Text("nodeBuildGalaxy.nodeTextTime.text"));
        Screen.LoadPlanetTime("第 3 年 5 月 2 日 08:00");
        Assert.Equal("第 3 年 5 月 2 日 08:00", Text("nodeBuildGalaxy.nodeTextTime.text"));
    }

    /// <summary>
    /// Each row holds the planets, the TutorialTrack types and the TutorialTrackLM types, both in
    /// sending order. The repeated entry is meant: with no planets or the solar tree the
    /// create-page step is expected twice, with all five planets once. The lists are compared
    /// whole, so a missing repeat or a changed order fails.
    /// </summary>
    public static TheoryData<string, string[], string[]> RegistrationSteps => new()
    {
        { "none", ["Tutorial_header_Planet_Introduce_Command"], ["Tutorial_header_LM_Planet_Introduce_Command", "Tutorial_header_LM_Planet_CreateStar_Command", "Tutorial_header_LM_Planet_OpenCreatePlanetPageCommand", "Tutorial_header_LM_Planet_OpenCreatePlanetPageCommand", "Tutorial_header_LM_Planet_GuideOpenMapSystemCommand"] },
        { "solar", [], ["Tutorial_header_LM_Planet_OpenCreatePlanetPageCommand", "Tutorial_header_LM_Planet_OpenCreatePlanetPageCommand", "Tutorial_header_LM_Planet_GuideOpenMapSystemCommand"] },
        { "all", [], ["Tutorial_header_LM_Planet_OpenCreatePlanetPageCommand", "Tutorial_header_LM_Planet_GuideOpenMapSystemCommand"] },
    };

    [Theory]
    [MemberData(nameof(RegistrationSteps))]
    public void Registration_announces_the_tutorial_steps_the_childs_planets_call_for(string planets, string[] first, string[] second)
    {
        var tree = planets switch
        {
            "none" => null,
            "solar" => GalaxyWorld.SolarTree(),
            _ => Tree((1, 111101, -1), (2, 111201, 1), (3, 111202, 1), (4, 111203, 1), (5, 111204, 1), (6, 111205, 1)),
        };
        Open(tree, PlanetMediator.TutorialTrack, PlanetMediator.TutorialTrackLM);

        // The two notifications carry the step's type under different keys, so the key is chosen
        // by the notification's name.
        var steps = galaxy.Heard.Select(h => (h.Name, Type: (h.Body as Hashtable)?[h.Name == PlanetMediator.TutorialTrack ? "Tutorial_Planet_type" : "Tutorial_LM_Planet_type"] as string)).ToList();
        // The click-earth step is filtered out, so this check says nothing about whether it was
        // sent.
        Assert.Equal(first, steps.Where(s => s.Name == PlanetMediator.TutorialTrack && s.Type != "Tutorial_header_Planet_ClickEarth_Command").Select(s => s.Type));
        Assert.Equal(second, steps.Where(s => s.Name == PlanetMediator.TutorialTrackLM).Select(s => s.Type));
        // The last step guides to the map, so its body must carry the real button, the fade-in
        // transition and exactly one click callback.
        var map = (Hashtable)galaxy.Heard.Last(h => h.Name == PlanetMediator.TutorialTrackLM).Body!;
        Assert.Same(Part("nodeBuildGalaxy.btn_Map"), map["Tutorial_LM_Planet_clickObject"]);
        Assert.Same(Screen.FadeInTransition, map["Tutorial_LM_Planet_FadeInTransition"]);
        Assert.Single((List<Action>)map["Tutorial_LM_Planet_clickCallback"]!);
    }

    /// <summary>
    /// The map opens only when the course is unlocked and the home planet exists; lacking either
    /// brings up the box.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_map_button_opens_the_home_planets_map_or_the_locked_box(bool courseUnlocked, bool hasHome, bool box)
    {
        Courses(courseUnlocked ? [10101, 10104] : [10101]);
        Open(hasHome ? GalaxyWorld.SolarTree() : Tree((1, PlanetProxy.sun_Id, -1), (4, 111204, 1)), PlanetNotif.StartBuild, PlanetNotif.JumpCourseSelect);
        // The button's look follows the course alone: in the row with the course but no home
        // planet it looks unlocked, yet pressing it opens the box.
        Assert.Equal(courseUnlocked ? 0 : 1, ((GComponent)Part("nodeBuildGalaxy.btn_Map")).GetController("c1")!.SelectedIndex);

        Screen.OnClickMapBtn();
        // The box is recognised by its children n6 and n7. Disposed components are passed over, so
        // a closed box is not taken for an open one.
        var dialog = GRoot.Instance.Children.OfType<GComponent>().LastOrDefault(c => !c.IsDisposed && c.GetChild("n7") is not null && c.GetChild("n6") is not null);
        Assert.Equal(box, dialog is not null);
        if (!box)
        {
            // The 2 is the home planet's data id in the solar tree.
            Assert.Equal((PlanetNotif.StartBuild, (object?)2), Assert.Single(galaxy.Heard));
            return;
        }
        Assert.Empty(galaxy.Heard);
        ((GButton)dialog!.GetChild("n6")!).FireClick();
        Assert.True(dialog.IsDisposed);
        // Button n6 leads to course 10104, whichever of the two conditions was missing.
        Assert.Equal((PlanetNotif.JumpCourseSelect, (object?)10104), Assert.Single(galaxy.Heard));
    }

    [Fact]
    public void The_locked_boxs_close_button_only_closes_it()
    {
        Courses(10101);
        Open(GalaxyWorld.SolarTree(), PlanetNotif.StartBuild, PlanetNotif.JumpCourseSelect);
        Screen.OnClickMapBtn();
        var dialog = GRoot.Instance.Children.OfType<GComponent>().Last(c => !c.IsDisposed && c.GetChild("n7") is not null);
        ((GButton)dialog.GetChild("n7")!).FireClick();
        Assert.True(dialog.IsDisposed);
        // Unlike n6, button n7 must send neither the course jump nor the build request.
        Assert.Empty(galaxy.Heard);
    }

    [Fact]
    public void The_back_button_flies_back_to_the_star_first_and_then_leaves_for_the_main_page()
    {
        Open(GalaxyWorld.SolarTree());
        // The camera has to be away from the star first; with the star already in focus the first
        // press would leave the galaxy.
        FocusOn(4);
        var sun = galaxy.Manager!.GetPlanetGOByConfigId(PlanetProxy.sun_Id)!;

        Click("nodeBuildGalaxy.Btn_Back");
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Controller is { IsFlying: false }, maxFrames: 1000));
        Assert.Same(sun.transform, galaxy.Controller!.curTarget);
        // The first press only moves the camera: the system is still registered and no leave event
        // has been written.
        Assert.NotNull(Facade.RetrieveSystem<PlanetSystem>());
        Assert.DoesNotContain("wdyz02", Events());

        Click("nodeBuildGalaxy.Btn_Back");
        Assert.Null(Facade.RetrieveSystem<PlanetSystem>());
        Assert.Single(Events(), e => e == "wdyz02");
    }

    /// <summary>
    /// The panel starts in state 0 and takes a request only when it is at rest and the state
    /// differs. The sequence below is 0 (same state, ignored), 1 (slides), 0 (ignored while
    /// sliding), 1 (same state, ignored), 0 (slides back).
    /// </summary>
    [Fact]
    public void The_info_panel_ignores_requests_while_it_slides_and_for_the_state_it_has()
    {
        Open(GalaxyWorld.SolarTree());
        var t0 = ((GComponent)Part("n6")).GetTransition("t0")!;
        var hud = ((GComponent)Part("nodeBuildGalaxy")).GetController("c1")!;

        Screen.PlayInfoAni(0);
        Assert.False(t0.Playing);
        Screen.PlayInfoAni(1);
        Assert.True(t0.Playing);
        // State 1 plays the transition backwards and state 0 plays it forwards.
        Assert.True(t0.Reversed);
        // On the way to state 1 the header's controller switches at once, not when the slide ends.
        Assert.Equal(1, hud.SelectedIndex);
        Screen.PlayInfoAni(0);
        // The refused request is dropped and not queued: the value stays 1 and no slide back
        // follows.
        Assert.Equal(1, Screen.currentAniValue);
        Assert.True(galaxy.Host.StepUntil(() => !t0.Playing, maxFrames: 200));
        Screen.PlayInfoAni(1);
        Assert.False(t0.Playing);

        Screen.PlayInfoAni(0);
        Assert.True(t0.Playing);
        Assert.False(t0.Reversed);
        // On the way back the header waits: its controller stays at 1 until the slide has ended,
        // then goes to 0.
        Assert.Equal(1, hud.SelectedIndex);
        Assert.True(galaxy.Host.StepUntil(() => !t0.Playing, maxFrames: 200));
        Assert.Equal(0, hud.SelectedIndex);
        Assert.Equal(0, Screen.currentAniValue);
    }

    [Fact]
    public void The_info_panel_shows_the_spin_under_spin_and_the_orbit_under_orbit()
    {
        Courses(10101);
        Open(GalaxyWorld.SolarTree());
        FocusOn(2);

        Assert.Equal("类型：行星/岩石", Text("n6.nodeStarType"));
        Assert.Equal("半径：6371 km", Text("n6.nodeStarRadius"));
        // Texts are compared exactly, including the space before the unit here, which the orbit
        // line below does not have.
        Assert.Equal("自转速度：150 °/h", Text("n6.nodeStarRotationSpeed"));
        Assert.Equal("公转速度：200°/h", Text("n6.nodeStarObitalSpeed"));
        Assert.Equal("质量：5.97×10²⁴ kg", Text("n6.nodeStarWeight"));
        Assert.Equal("公转半径：149598023 km", Text("n6.nodeStarRadiusOfRevolution"));
        var panel = (GComponent)Part("n6");
        Assert.Equal(1, panel.GetController("c1")!.SelectedIndex);
        Assert.Equal(1, panel.GetController("c2")!.SelectedIndex);
        Assert.Equal("地球", Text("nodeBuildGalaxy.nodeTextGalaxyName.text"));
    }

    /// <summary>
    /// The table holds speeds in ten-thousandths of a degree: 15000 / 10000 gives 1.5, 20000 gives
    /// 2 without a decimal point, and 1 keeps all four places as 0.0001.
    /// </summary>
    [Theory]
    [InlineData(15000, "1.5")]
    [InlineData(20000, "2")]
    [InlineData(1, "0.0001")]
    [InlineData(0, "0")]
    public void A_speed_is_written_in_degrees_without_trailing_zeros(int tenThousandths, string shown) =>
        Assert.Equal(shown, PlanetMediator.Speed(tenThousandths));

    /// <summary>
    /// Types 1 and 2 both lead to page 1 but with different offers; 0 and the unknown type 7 end on
    /// page 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 3)]
    [InlineData(2, 1, 1)]
    [InlineData(7, 0, 0)]
    public void A_page_request_changes_to_the_page_of_its_type_behind_the_overlay(int type, int page, int offers)
    {
        Open(StarAndEarth());
        FocusOn(2);
        // Offers left from earlier would blur the count, so the list starts empty and holds only
        // what this request puts there.
        Screen.showPlanetConfigs.Clear();
        Facade.SendNotification(PlanetNotif.ShowLoadingUI, new Hashtable { ["targetUIType"] = type });
        Assert.True(galaxy.Host.StepUntil(() => galaxy.OverlayUp, maxFrames: 30), "no overlay");
        Assert.True(galaxy.Host.StepUntil(() => !galaxy.OverlayUp, maxFrames: 300));
        galaxy.Host.Step(2);
        Assert.Equal(page, Screen.Page);
        // The 3 for type 1 is the number of offers the solar tree leaves. This tree also lacks
        // planet 111204, so 3 + 1 = 4 are expected. Type 2 expects its 1 unchanged.
        Assert.Equal(offers == 0 ? 0 : offers + (type == 1 ? 1 : 0), Screen.showPlanetConfigs.Count);
    }

    [Fact]
    public void The_arrows_wrap_around_the_offers_and_each_press_is_counted()
    {
        Open(GalaxyWorld.SolarTree());
        OpenPage(1);
        // The solar tree already has the home planet and Mars, so the offers are the planets that
        // remain, in table order.
        Assert.Equal([111201, 111202, 111205], Screen.showPlanetConfigs.Select(r => r.Id));
        var list = (GList)Part("nodeStarSelect.loader.nodeLeft.list_stars");
        Assert.Equal(3, list.NumItems);

        Click("nodeStarSelect.loader.nodeLeft.btnLeft");
        // Left from index 0 wraps to the last of three offers, index 2; right from there wraps
        // back to 0.
        Assert.Equal(2, Screen.currentIndex);
        Assert.Equal("木星", Text("nodeStarSelect.loader.nodeRight.textStarName"));
        // The list item of the current offer is marked selected, and the one left behind must lose
        // its mark.
        Assert.Equal(1, ((GComponent)list.GetChildAt(2)).GetController("button")!.SelectedIndex);
        Assert.Equal(0, ((GComponent)list.GetChildAt(0)).GetController("button")!.SelectedIndex);

        Click("nodeStarSelect.loader.nodeLeft.btnRight");
        // The arrows are disabled after a press and come back once the new preview is there, which
        // the wait below relies on.
        Assert.False(Part("nodeStarSelect.loader.nodeLeft.btnLeft").Enabled);
        Assert.Equal(0, Screen.currentIndex);
        Assert.Equal("水星", Text("nodeStarSelect.loader.nodeRight.textStarName"));
        Assert.True(galaxy.Host.StepUntil(() => Part("nodeStarSelect.loader.nodeLeft.btnLeft").Enabled, maxFrames: 300));
        Assert.Equal(2, Events().Count(e => e == "wdyzcj01"));
    }

    [Fact]
    public void A_preview_load_for_an_offer_no_longer_shown_is_dropped()
    {
        Open(GalaxyWorld.SolarTree());
        OpenPage(1);
        var shown = Screen.PreviewObject!;

        // A late load of another offer's model ends after the child moved on.
        Facade.SendNotification(PlanetNotif.LoadPrafab, Screen.showPlanetConfigs[2].PlanetModel, PlanetNotif.GetPlanetPrefab);
        // At the default frame step of 1/60, sixty frames give the late load one second of host
        // time to end.
        galaxy.Host.Step(60);
        // The object must be the same one, still alive and with its placement untouched, so the
        // late model neither replaced nor moved it.
        Assert.Same(shown, Screen.PreviewObject);
        Assert.True(shown);
        Assert.Equal(new Vector3(70, 70, 70), shown.transform.localScale);
        Assert.Equal(1000, shown.transform.localPosition.z);
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void The_create_button_asks_for_an_unlocked_offer_once_with_the_focused_planet_as_parent(bool unlocked, bool inFlight, int requests)
    {
        // Course 10102 is the one that unlocks the first offer, 111201.
        Courses(unlocked ? [10101, 10102] : [10101]);
        Open(GalaxyWorld.SolarTree(), PlanetNotif.ClickCreatePlanet);
        OpenPage(1);
        Assert.Equal(unlocked ? 0 : 1, ((GComponent)Part("nodeStarSelect.loader.nodeRight")).GetController("isUnlock")!.SelectedIndex);
        // Stands for a creation the server has not answered yet; with it set, a press must send
        // nothing.
        galaxy.Proxy!.isCreatingPlanet = inFlight;

        Screen.OnClickCreateBtn();
        Assert.Equal(requests, galaxy.Heard.Count);
        if (requests == 0) return;
        var info = Assert.IsType<PlanetInfo>(galaxy.Heard[0].Body);
        Assert.Equal(111201, info.PlanetId);
        Assert.Equal(galaxy.Proxy.GetCurrentFocusPlanetId(), info.ParentId);
        // No planet was focused by the test, so the camera is on the star and its data id 1
        // becomes the parent.
        Assert.Equal(1, info.ParentId);
    }

    [Fact]
    public void A_create_press_announces_in_order_and_a_refused_creation_leaves_the_page_to_try_again()
    {
        Courses(10101, 10102);
        Open(GalaxyWorld.SolarTree(), PlanetNotif.ClickCreatePlanet, PlanetMediator.TutorialTrack, PlanetMediator.TutorialTrackLM);
        OpenPage(1);
        // Opening the galaxy has already announced tutorial steps to the same listeners; they are
        // cleared so that only the press is compared.
        galaxy.Heard.Clear();
        galaxy.Creation = _ => new CreatePlanetResp { Result = ResultCode.Unlock };

        Screen.OnClickCreateBtn();
        // The request goes out before both tutorial steps, and listeners may rely on that order.
        Assert.Equal([PlanetNotif.ClickCreatePlanet, PlanetMediator.TutorialTrack, PlanetMediator.TutorialTrackLM], galaxy.Heard.Select(h => h.Name));
        Assert.Equal("Tutorial_header_Planet_CreateStarFinish_Command", ((Hashtable)galaxy.Heard[1].Body!)["Tutorial_Planet_type"]);
        Assert.Equal("Tutorial_header_LM_Planet_OpenCreatePlanetPageCommand", ((Hashtable)galaxy.Heard[2].Body!)["Tutorial_LM_Planet_type"]);
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Alerts.Count == 1, maxFrames: 500));
        // After the refusal and its alert the child is still on the creation page, with the button
        // ready for another press.
        Assert.Equal(1, Screen.Page);

        // With no answer of its own set, the scripted server goes back to making the planet with
        // the next data id.
        galaxy.Creation = null;
        galaxy.Listen(PlanetNotif.ShowLoadingUI);
        Screen.OnClickCreateBtn();
        // The solar tree's four bodies and the new one make five.
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Manager!.Bodies.Count == 5, maxFrames: 1000), "the second try built nothing");
        Assert.True(galaxy.Host.StepUntil(() => Screen.Page == 0 && galaxy.Controller is { IsFlying: false } && !galaxy.OverlayUp, maxFrames: 2000), "no way back to the galaxy");
        // The camera ends on the planet just created, not on the star it was focused on before.
        Assert.Equal(galaxy.Manager!.GetPlanetGOByConfigId(111201)!.transform, galaxy.Controller!.curTarget);
        Assert.Null(Screen.PreviewObject);
        // Presses are counted, not creations: the refused one and the successful one each add an
        // event.
        Assert.Equal(2, Events().Count(e => e == "wdyzn02"));
    }

    [Fact]
    public void The_study_button_opens_the_course_of_the_offer_shown()
    {
        Courses(10101);
        Open(GalaxyWorld.SolarTree(), PlanetNotif.JumpCourseSelect);
        OpenPage(1);
        // Left from the first offer wraps to the last one, 111205, whose course is 10106; the
        // first offer would lead elsewhere.
        Click("nodeStarSelect.loader.nodeLeft.btnLeft");
        Assert.Equal("学完第 2-3 课就能创造它", Text("nodeStarSelect.loader.nodeRight.n37"));

        Screen.OnClickStudyBtn();
        Assert.Equal((PlanetNotif.JumpCourseSelect, (object?)10106), galaxy.Heard.Single());
    }

    [Fact]
    public void A_child_without_planets_creates_the_star_from_the_first_star_page_and_can_go_back()
    {
        Open(null, PlanetNotif.ClickCreatePlanet, Loading.LoadingNoti.LoadWaitTime);
        Assert.True(Part("nodeBuildGalaxy.btn_create_star").Visible);
        Assert.False(Part("nodeBuildGalaxy.btn_Map").Visible);

        Click("nodeBuildGalaxy.btn_create_star");
        Assert.Equal(1, Screen.Page);
        // Without a star there is nothing to orbit, so the star is the one offer.
        Assert.Equal([PlanetProxy.sun_Id], Screen.showPlanetConfigs.Select(r => r.Id));
        Assert.False(Part("nodeBuildGalaxy.btn_create_star").Visible);

        Click("nodeStarSelect.btn_back");
        Assert.Equal(0, Screen.Page);
        // Going back from this first star page happens at once, without the loading wait.
        Assert.DoesNotContain(galaxy.Heard, h => h.Name == Loading.LoadingNoti.LoadWaitTime);
        Assert.True(Part("nodeBuildGalaxy.btn_create_star").Visible);

        Click("nodeBuildGalaxy.btn_create_star");
        Screen.OnClickCreateBtn();
        // No body is focused: the star is asked for as a root.
        Assert.Equal(PlanetProxy.sun_Id, Assert.IsType<PlanetInfo>(galaxy.Heard.Single(h => h.Name == PlanetNotif.ClickCreatePlanet).Body).PlanetId);
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Manager!.Bodies.Count == 1, maxFrames: 1000), "no star");
        // The parent is checked in the request as sent to the server: -1 marks a root, as in the
        // trees built above.
        var req = CreatePlanetReq.Parser.ParseFrom(galaxy.Transport.Posts.Last(p => p.Envelope.Msgarr[0].Cmd == (int)OpCode.CreatePlanet).Envelope.Msgarr[0].Body);
        Assert.Equal(-1, req.ParentId);
    }
}
