/*
 * Plays recorded input into a real window and checks both the state of the game's screens and the
 * pixels of saved screenshots. A test loads a road by name, then alternates between playing one of
 * its steps and waiting with Until for the screen that step should lead to, because a click that
 * misses shows only as a screen that never comes. Shots are taken along the way and their colours
 * are counted at the end. The server is stopped and restarted on the same port to bring up the
 * alert and the reconnect question.
 */
using Engine;
using GameSystems.App;
using Planet;
using TestSupport;

namespace EndToEnd;

// The roads through the whole game in a real window, driven by their recorded input
// (tests/EndToEnd/Roads), each ending in screenshots that are checked here and kept for a look.
public sealed class RoadWindowTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-road-").FullName;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        SharedContent.TryDelete(data);
    }

    private bool Logged(string text) => log.Contains(LogType.Log, text);

    /// <summary>
    /// Counts the pixels near one colour inside a region of a saved shot. Regions reach 1920 across
    /// while the window is 1280 wide, so they are given in the layout's units and not in window
    /// pixels. The picture is read from its file again on each call.
    /// </summary>
    private static int Count(string shot, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 30) =>
        ScreenPixels.Count(RoadWindow.Picture(shot), x, y, w, h, r, g, b, tolerance);

    /// <summary>
    /// Gives an empty text when the label is not in the tree, but throws when the galaxy or its
    /// view is missing, so it may be read only while the galaxy is open.
    /// </summary>
    private static string OfferName => RoadScreens.Galaxy!.View!.GetChildByPath("nodeStarSelect.loader.nodeRight.textStarName")?.Text ?? "";

    /// <summary>
    /// The page number alone is not enough: the preview must have been made and the loading cover
    /// must be gone before recorded clicks can reach the page.
    /// </summary>
    private static bool OffersShown => RoadScreens.Galaxy is { Page: 1, PreviewObject: not null } && !RoadScreens.LoadingUp;

    [WindowFact]
    public void A_first_start_with_the_server_late_opens_the_galaxy_and_its_creation_page_leads_to_the_course_to_study_and_back()
    {
        var road = RoadReplay.Load("first-start");
        var port = 0;
        using var window = new RoadWindow(data, boot =>
        {
            port = new Uri(boot.ServerUrl!).Port;
            // Stopped before the boot, so the first request already fails; the port is kept for
            // the restart below.
            boot.Backend!.Stop();
        });
        Assert.True(window.Until(() => AppScreen.Dialog(PackageInfo.AlertTitle) is not null), "the server away said nothing");
        Assert.StartsWith("无法连接到服务器，点击确定重试。", AppScreen.Text(AppScreen.Dialog(PackageInfo.AlertTitle)!, "message"));
        // Until returns as soon as the dialog exists. The extra frames give it time to be drawn in
        // full before the shot.
        window.Frames(20);
        var away = window.Shot("road-first-away.png");
        window.Backend.Start(port);
        window.Play(road.Step("network"));
        Assert.True(window.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood after the first start");
        Assert.True(Logged("load version : " + window.Boot.ServerUrl + "/content/Linux/versions.txt"), "no update check");
        Assert.True(Logged("Account: signed in as a visitor (new account)"));
        Assert.True(Logged("Home: the first screen is shown"));
        window.Frames(40);
        var galaxy = window.Shot("road-first-galaxy.png");

        window.Play(road.Step("galaxy"));
        Assert.True(window.Until(() => OffersShown), "创造行星 opened no creation page");
        // Kept for two checks: the next offer must have another name, and the page must show this
        // one again when it is reopened.
        var first = OfferName;
        window.Play(road.Step("offers"));
        Assert.True(window.Until(() => OfferName != first), "> showed no other offer");
        var offers = window.Shot("road-first-offers.png");
        window.Play(road.Step("offer-back"));
        Assert.True(window.Until(() => RoadScreens.Galaxy!.Page == 0, 10), "the creation page's 返回 took no click");
        // The page number is back at 0 before the screen has come to rest, and the shot is later
        // checked for the galaxy's buttons.
        window.Frames(60);
        var back = window.Shot("road-first-back.png");

        window.Play(road.Step("galaxy-again"));
        // OffersShown stands first so that OfferName is read only when the galaxy is there. The
        // name check proves that the reopened page starts over and does not keep the offer paged
        // to before.
        Assert.True(window.Until(() => OffersShown && OfferName == first), $"the creation page did not open again on its first offer ({RoadScreens.Galaxy!.Page}, {OfferName}, {RoadScreens.Galaxy.PreviewObject})");
        window.Play(road.Step("offer-to-study"));
        Assert.True(window.Until(() => RoadScreens.CoursesShown && !RoadScreens.LoadingUp), "去学习 did not lead to course selection");
        var course = window.Shot("road-first-courses.png");
        window.Play(road.Step("course-select"));
        Assert.True(window.Until(() => RoadScreens.GalaxyStands), "back from course selection did not reach the galaxy");
        Assert.Empty(RoadScreens.Overlays);

        // The alert's box while the server is away; the galaxy's night with the child's card; the creation page without the card over its way back;
        // the galaxy back with its buttons; course selection's light list under its blue header.
        Assert.True(Count(away, 510, 270, 900, 540, 0xFF, 0xF8, 0xEC, 10) > 100_000, "no alert box");
        Assert.True(Count(galaxy, 600, 880, 720, 100, 0x0F, 0x12, 0x33, 12) > 2000, "no galaxy night");
        Assert.True(Count(galaxy, 44, 38, 532, 7, 0xFF, 0xF8, 0xEC, 10) > 1000, "no child's card");
        // The same strip and colour as the check above, read the other way: more than 1000
        // matching pixels with the card, fewer than 100 without it.
        Assert.True(Count(offers, 44, 38, 532, 7, 0xFF, 0xF8, 0xEC, 10) < 100, "the child's card stands over the creation page");
        Assert.True(Count(back, 710, 880, 500, 140, 0x3D, 0xBE, 0x6E, 20) > 15_000, "the galaxy came back without its buttons");
        Assert.True(Count(course, 0, 0, 1920, 150, 0x4A, 0x7B, 0xD0, 12) > 100_000, "no course selection header");
    }

    [WindowFact]
    public void Course_selection_with_the_server_away_asks_to_reconnect_and_shows_the_list_once_it_is_back()
    {
        var road = RoadReplay.Load("courses");
        using var window = new RoadWindow(data);
        Assert.True(window.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood");
        var port = new Uri(window.Boot.ServerUrl!).Port;
        // Stopped only once the galaxy stands, so the sign-in is done and the request for the
        // course list is the one that fails.
        window.Backend.Stop();

        window.Play(road.Step("galaxy"));
        // Waits for the view and not for CoursesShown, because the page opens before its list has
        // arrived; CoursesShown must still be false below.
        Assert.True(window.Until(() => RoadScreens.View(RoadScreens.CourseList) is not null && !RoadScreens.LoadingUp), "去上课 opened no course selection");
        window.Frames(30);
        var waiting = window.Shot("road-courses-waiting.png");
        Assert.False(RoadScreens.CoursesShown);
        Assert.True(window.Until(() => AppScreen.Dialog(ServerRequestQueueSender.ReconnectTitle) is not null, 60), "no question to reconnect");
        Assert.Equal(ServerRequestQueueSender.ReconnectText, AppScreen.Text(AppScreen.Dialog(ServerRequestQueueSender.ReconnectTitle)!, "message"));
        var question = window.Shot("road-courses-reconnect.png");

        // The server returns before the recorded click on the question, as that click repeats the
        // request.
        window.Backend.Start(port);
        window.Play(road.Step("reconnect"));
        Assert.True(window.Until(() => RoadScreens.CoursesShown), "the list never came after the reconnect");
        Assert.Empty(RoadScreens.Overlays);
        var list = window.Shot("road-courses-list.png");

        window.Play(road.Step("courses"));
        // On failure the message carries the last eight entries that are not plain log lines,
        // since a missing dialog says nothing about its cause.
        Assert.True(window.Until(() => AppScreen.Dialog("提示") is not null, 5), "a locked course said nothing: " + string.Join("\n", log.Entries.Where(e => e.Type != LogType.Log).Select(e => e.Message).TakeLast(8)));
        Assert.Equal("先学完前面的课，这一课就会打开哦！", AppScreen.Text(AppScreen.Dialog("提示")!, "message"));
        window.Play(road.Step("locked"));
        Assert.True(window.Until(() => AppScreen.Dialog("提示") is null, 5), "the notice's 确定 took no click");
        window.Play(road.Step("back"));
        Assert.True(window.Until(() => RoadScreens.GalaxyStands), "back from course selection did not reach the galaxy");
        Assert.Empty(RoadScreens.Overlays);

        // The waiting words over the light list; the question's box over the shade; the list's framed next course.
        Assert.True(Count(waiting, 560, 480, 800, 100, 0x4A, 0x7B, 0xD0, 40) > 200, "no waiting words");
        Assert.True(Count(question, 510, 270, 900, 540, 0xFF, 0xF8, 0xEC, 10) > 100_000, "no question box");
        Assert.True(Count(list, 260, 180, 1400, 130, 0xFF, 0xF1, 0xD6, 20) > 20_000, "no course to study first");
    }
}
