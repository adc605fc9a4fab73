/*
 * Drives the Lua screens from C# as the planet map would: by notifications, saved preferences,
 * system registration and button clicks. Each test starts its own AppRun on a fresh data folder
 * and waits for the home screen before it touches anything. View, Item and Shown read the scripts'
 * screens through their mediators, while Finish records a course on the server behind the screens'
 * back. Answers from the server arrive over several frames, so the tests wait for them with
 * StepUntil, whereas effects of a click or a registration are mostly checked at once.
 */
using AppFramework.Lua;
using CSCourseDataSystem;
using Engine;
using Gui;
using Network;

namespace EndToEnd;

// The scripts' side of the planet features on the headless host against the in-process server:
// the records, the study-plan proxy, course selection, the main page and the map's notifications.
public sealed class CourseScreensTests : IDisposable
{
    private const string CourseSelect = "CourseSelect/System";
    private const string Header = "CourseSelect/V/HeaderMediator";
    private const string CourseList = "CourseSelect/V/CourseListMediator";

    /// <summary>
    /// The signature under which the Lua function is fetched, so that C# can call it with a plan id
    /// and get a bool back.
    /// </summary>
    private delegate bool IsTargetStudyingPlanExpired(int planId);

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-courses-").FullName;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        SharedContent.TryDelete(data);
    }

    /// <summary>
    /// Looked up at each use and not stored, because each test starts an app of its own and the Lua
    /// facade belongs to the running one.
    /// </summary>
    private static AppFacade Facade => AppFacade.GetInstance();
    private static LuaFacade Lua => (LuaFacade)Facade.LuaFacade!;
    private static string UserId => LocalUserInfoHelper.Instance.GetUserID();

    /// <summary>
    /// The mediator's view, or null when it is not registered, is not a Lua mediator or has no
    /// GComponent as its view. Callers that put "!" behind it rely on the screen being open.
    /// </summary>
    private static GComponent? View(string mediator) =>
        Facade.RetrieveMediator(mediator) is LuaMediator { ViewComponent: GComponent view } ? view : null;

    /// <summary>
    /// Finds a course's row by its name, such as "course10101" for id 10101. Null when the list
    /// screen is not open or has no such row.
    /// </summary>
    private static GComponent? Item(int courseId) => View(CourseList)?.GetChild("courses") is GList list
        ? list.Children.OfType<GComponent>().FirstOrDefault(c => c.Name == "course" + courseId)
        : null;

    // The crystals the course's first record brought.
    private static int Finish(AppRun run, int courseId)
    {
        // Goes straight to the server, so the client's own records stay as they were until a
        // screen or a notification makes the scripts read them again.
        var request = Facade.RetrieveProxy<ServerProxy>()!.Request<CreateCourseInfoReq, CreateCourseInfoResp>(
            OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = courseId });
        Assert.True(run.StepUntil(() => request.isDone));
        Assert.Equal(ResultCode.Success, request.Resp!.Result);
        return request.Resp.Info.JiejingCount;
    }

    /// <summary>
    /// A registered mediator is not enough: the script's own IsShown has to agree, so the wait
    /// covers the time until the list is on the screen.
    /// </summary>
    private static bool Shown() => Facade.RetrieveMediator(CourseList) is LuaMediator list
        && Lua.GetLuaFunction<Func<bool>>(list.Script, "IsShown")!();

    [Fact]
    public void After_sign_in_the_records_come_from_the_server_and_the_parts_the_map_needs_are_registered()
    {
        using var run = new AppRun(data);
        run.ShowsHome();

        var helper = LocalUserInfoHelper.Instance;
        Assert.True(Facade.HasSystem("CSCourseDataSystem.CSCourseSystem"));
        Assert.True(Facade.HasSystem("Loading.LoadingSystem"));
        Assert.Equal("10001", helper.userAccountInfo!.result);
        Assert.Equal((Config.TutorialType.BuildNewUser, 0), (helper._userClearMap!.type, helper._userClearMap.footprint));
        Assert.False(helper.IsClearOldMap());
        Assert.Equal((0, true), (helper.unlockInfo!.unlockLevel, helper.unlockInfo.canShare));

        var proxy = Lua.RetrieveLuaProxy("StudyingPlan.M.Proxy");
        Assert.NotNull(proxy);
        // The plans load after the home screen is up, so asking about them earlier would test an
        // unloaded proxy.
        Assert.True(run.StepUntil(() => Lua.GetLuaFunction<Func<bool>>(proxy, "IsLoaded")!()), "the study plans never loaded");
        var expired = Lua.GetLuaFunction<IsTargetStudyingPlanExpired>(proxy, "IsTargetStudyingPlanExpired")!;
        Assert.False(expired(1));
        Assert.True(expired(999));
        Assert.DoesNotContain(log.Messages(LogType.Error), m => m.StartsWith("LuaFacade OnCreate: the start-up list names"));
    }

    [Fact]
    public void A_changed_account_is_announced_and_the_screens_show_the_new_crystals()
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        var before = LocalUserInfoHelper.Instance.GetGoldNumAll();
        Assert.Equal(before + " 智慧结晶", AppScreen.Text(AppScreen.Home!, "crystals"));
        // The expected total is worked out from the server's answer, while the home screen still
        // shows the old one.
        var after = before + Finish(run, 10101);
        Assert.True(after > before);

        // As the map sends it after a reset: the scripts read the records again.
        Facade.SendNotification("NotiNewMapRecordNewDataCommand");

        Assert.True(run.StepUntil(() => AppScreen.Text(AppScreen.Home!, "crystals") == after + " 智慧结晶"), "the home screen kept the old crystals");
        Assert.Equal(after, LocalUserInfoHelper.Instance.GetGoldNumAll());
    }

    [Fact]
    public void Course_selection_lists_the_table_with_studied_next_and_locked_courses_and_goes_back_home()
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        // Operands are evaluated from left to right, so the balance is read before the two courses
        // are finished and each reward is counted once.
        var crystals = LocalUserInfoHelper.Instance.GetGoldNumAll() + Finish(run, 10101) + Finish(run, 10102);
        // Left as the map would leave it, to point the list at course 10104. The list uses the key
        // once, so it must be gone after opening.
        PlayerPrefs.SetInt("CourseSelect_Jump_" + UserId, 10104);

        ((GButton)AppScreen.Home!.GetChild("btnCourse")!).FireClick();

        Assert.True(run.StepUntil(Shown), "the course list never showed");
        Assert.Null(AppScreen.Home);
        Assert.NotNull(Facade.RetrieveMediator(Header));
        Assert.False(PlayerPrefs.HasKey("CourseSelect_Jump_" + UserId));
        var states = new[] { 10101, 10102, 10103, 10104, 10105, 10106 }
            .Select(id => Item(id)!.GetController("state")!.SelectedPage).ToArray();
        // Two courses are finished, so the third is the next one and all behind it are locked.
        Assert.Equal(["done", "done", "next", "locked", "locked", "locked"], states);
        Assert.Equal("太阳的光和热", ((GButton)Item(10101)!).Title);
        Assert.Equal("宇宙启航", Item(10101)!.GetChild("section")!.Text);
        Assert.Equal("未解锁", Item(10104)!.GetChild("stateText")!.Text);
        // The jump mark follows the preference, not the progress: it sits on the locked 10104 and
        // not on 10103, the next course to take.
        Assert.True(Item(10104)!.GetChild("jump")!.Visible);
        Assert.False(Item(10103)!.GetChild("jump")!.Visible);
        // Course selection reads the account again: the rewards of both courses are in.
        Assert.True(run.StepUntil(() => View(Header)!.GetChild("crystals")!.Text == crystals + " 智慧结晶"), "the header kept the old crystals");
        // The C# proxy has to agree with the Lua list on which course comes next.
        Assert.Equal(10103, Facade.RetrieveProxy<CourseDataProxy>()!.GetTheNewestCourse());

        ((GButton)Item(10105)!).FireClick();
        // A locked course answers with a message and does not open.
        Assert.Equal("先学完前面的课，这一课就会打开哦！", AppScreen.Text(AppScreen.Dialog("提示")!, "message"));
        AppScreen.Confirm(AppScreen.Dialog("提示")!);

        ((GButton)View(Header)!.GetChild("btnBack")!).FireClick();

        // Going back must remove the whole system, not just hide its views, before the home screen
        // returns.
        Assert.False(Lua.HasLuaSystem(CourseSelect));
        Assert.Null(Facade.RetrieveMediator(Header));
        Assert.NotNull(AppScreen.Home);
    }

    [Fact]
    public void The_main_page_reads_its_preference_once_and_leads_to_the_courses_or_back()
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        // Done before the page opens, so the client's course count is out of date and the page has
        // to fetch the new one.
        Finish(run, 10101);
        PlayerPrefs.SetInt("MainPage_Jump_" + UserId, 1);

        // Registering the system is what opens the page; its mediator can be read straight after
        // this call.
        Lua.RegisterLuaSystem("MainPage/MainPageSystem");

        var page = View("MainPage/V/MainPageMediator")!;
        Assert.True(log.Contains(LogType.Log, "MainPage: opened from the planet map"));
        Assert.False(PlayerPrefs.HasKey("MainPage_Jump_" + UserId));
        Assert.Null(AppScreen.Home);
        Assert.Equal("小星星", page.GetChild("nickname")!.Text);
        // The galaxy is part of the app: the page leads back to it.
        Assert.Equal("回到星球", ((GButton)page.GetChild("btnBack")!).Title);
        // The page reads the account again on opening.
        Assert.True(run.StepUntil(() => page.GetChild("courses")!.Text == "已经学完 1 节课"), "the page kept the old course count");

        ((GButton)page.GetChild("btnBack")!).FireClick();
        Assert.False(Lua.HasLuaSystem("MainPage/MainPageSystem"));
        Assert.NotNull(AppScreen.Home);

        // Registered with dots this time and still reached below under its slash name: both
        // spellings lead to the same system.
        Lua.RegisterLuaSystem("MainPage.MainPageSystem");
        ((GButton)View("MainPage/V/MainPageMediator")!.GetChild("btnCourse")!).FireClick();
        Assert.False(Lua.HasLuaSystem("MainPage/MainPageSystem"));
        Assert.True(run.StepUntil(Shown));
    }

    [Fact]
    public void The_maps_notifications_are_answered()
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        Lua.RegisterLuaSystem(CourseSelect);

        // A known part without content gets a friendly message, while an unknown name such as
        // "Hotfix" only logs an error.
        Facade.SendNotification("CourseSelectSubSystem", "Artifact/System");
        Assert.Equal("这里的内容还在准备中，请先去上课吧！", AppScreen.Text(AppScreen.Dialog("提示")!, "message"));
        AppScreen.Confirm(AppScreen.Dialog("提示")!);
        Facade.SendNotification("CourseSelectSubSystem", "Hotfix");
        Assert.Contains("CourseSelect: no course sub-system Hotfix", log.Messages(LogType.Error));

        // The callback counts its calls. The tutorial step is not shown, so the count has to stay
        // at zero although the table carries the button and the callback.
        var clicked = 0;
        Facade.SendNotification("Tutorial_header_Trigger_PlanetMap_Command", Lua.NewKeyValueTable(new Dictionary<string, object?>
        {
            ["Tutorial_PlanetMap_type"] = "Tutorial_header_PlanetMap_ClickTasks_Command",
            ["Tutorial_PlanetMap_clickObject"] = View(Header)!.GetChild("btnBack"),
            ["Tutorial_PlanetMap_clickCallback"] = new List<Action> { () => clicked++ },
        }));
        run.Host.Step();
        Assert.True(log.Contains(LogType.Log, "Tutorial: step Tutorial_header_PlanetMap_ClickTasks_Command is not shown"));
        Assert.Equal(0, clicked);

        // The table's openType is the text "4", and the log line below shows that it reached the
        // script.
        Facade.SendNotification("ExperienceRegisterMediatorCommand", Lua.NewKeyValueTable(new Dictionary<string, object?> { ["openType"] = "4" }));
        run.Host.Step();
        Assert.NotNull(AppScreen.Dialog("体验课报名"));
        Assert.True(log.Contains(LogType.Log, "Experience: registration opened from 4"));
    }
}
