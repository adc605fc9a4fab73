/*
 * Drives the map's road over two starts on one data folder: the first records the studied courses,
 * the second creates a planet, paints and plants on the home planet's map, visits the store and
 * the tasks panel, and returns to the galaxy. Server faults are added just before the step they
 * should disturb. Recorded steps are played once Until has seen the screen they start from. What
 * the app shows is then compared with what the server stored, and the screenshots taken on the way
 * are checked last.
 */
using Engine;
using LocalServer.Api;
using Network;
using Planet;
using PlanetMap;
using TestSupport;

namespace EndToEnd;

// The map's road in a real window, driven by tests/EndToEnd/Roads/map.replay: a child who has studied
// the first courses creates a planet while a reply is cut off, and goes from the galaxy to the map.
public sealed class RoadMapTests : IDisposable
{
    private static readonly int[] Studied = [10101, 10102, 10103, 10104];

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-road-map-").FullName;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        SharedContent.TryDelete(data);
    }

    /// <summary>
    /// Looked up on each use, because the test runs two windows in turn and a kept proxy could
    /// belong to the one already closed.
    /// </summary>
    private static ServerProxy Proxy => AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;

    private static int Count(string shot, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 30) =>
        ScreenPixels.Count(RoadWindow.Picture(shot), x, y, w, h, r, g, b, tolerance);

    // Pixels that changed between two shots inside a box in design units (1080 high).
    private static int Changed(string before, string after, float x, float y, float w, float h)
    {
        var (a, b) = (RoadWindow.Picture(before), RoadWindow.Picture(after));
        // The scale turns design units into pixels. In a shot 720 high it is 2/3, so a box at x
        // 780, 400 wide, covers pixels 520 to 785. Both shots must have the same size, as the
        // bounds come from the first alone.
        var scale = a.height / 1080f;
        var n = 0;
        for (var py = (int)(y * scale); py < (int)((y + h) * scale); py++)
            for (var px = (int)(x * scale); px < (int)((x + w) * scale); px++)
            {
                // GetPixel counts rows from the bottom while the box counts from the top, so the
                // row is flipped: in a shot 1080 high, row 0 reads 1079.
                Color32 p = a.GetPixel(px, a.height - 1 - py), q = b.GetPixel(px, b.height - 1 - py);
                // The three channel differences are added up and must pass 60. A shift of 20 in
                // each channel gives exactly 60 and does not count, so slight changes of shade
                // stay out.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) n++;
            }
        return n;
    }

    private static MapMediator? Screen => AppFacade.GetInstance().RetrieveMediator<MapMediator>();

    /// <summary>
    /// Asks the server for the planet's map data, so the result is what was saved and not what the
    /// screen shows. A late or refused reply fails the test here.
    /// </summary>
    private static UserPlanetGoodsResp Stored(RoadWindow window, int planet)
    {
        var goods = Proxy.Request<UserPlanetGoodsReq, UserPlanetGoodsResp>(OpCode.UserPlanetGoods, new UserPlanetGoodsReq { PlanetDataId = planet });
        Assert.True(window.Until(() => goods.isDone, 10) && goods.Resp!.Result == ResultCode.Success, "no map data");
        return goods.Resp!;
    }

    /// <summary>
    /// The mediator alone is not enough: the grid must exist and the loading screen must be gone
    /// before input can reach the map.
    /// </summary>
    private static bool MapUp => AppFacade.GetInstance().RetrieveMediator<MapMediator>() is not null && MapManager.Grid is not null && !RoadScreens.LoadingUp;

    private static int PlanetsOnServer(RoadWindow window)
    {
        var list = Proxy.Request<UserPlanetListReq, UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        Assert.True(window.Until(() => list.isDone, 10));
        // Planets are nested, so each counts as one plus all those below it: a planet with two
        // childless children gives 3, where the length of the top list would give 1.
        static int All(IEnumerable<PlanetInfo> planets) => planets.Sum(p => 1 + All(p.Children));
        return All(list.Resp!.List);
    }

    [WindowFact]
    public void A_child_who_studied_creates_a_planet_through_a_cut_off_reply_and_opens_the_home_planets_map()
    {
        var road = RoadReplay.Load("map");
        using (var first = new RoadWindow(data))
        {
            Assert.True(first.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood after the first start");
            foreach (var course in Studied)
            {
                // One course at a time, each waiting for its reply, so a refusal is reported with
                // the course it belongs to.
                var done = Proxy.Request<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = course });
                Assert.True(first.Until(() => done.isDone) && done.Resp!.Result == ResultCode.Success, $"course {course} was not recorded");
            }
        }

        using var window = new RoadWindow(data);
        Assert.True(window.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood on the second start");
        var before = RoadScreens.Bodies!.Bodies.Count;
        // Cuts off one reply to the creation request. The app has to recover without any further
        // input, since the next wait comes straight after the recorded step.
        window.Backend.Server.Faults.Add(new ApiFault(ApiFaultKind.Cut, (int)OpCode.CreatePlanet) { Times = 1 });
        window.Play(road.Step("galaxy"));
        Assert.True(window.Until(() => RoadScreens.Galaxy is { Page: 1, PreviewObject: not null } && !RoadScreens.LoadingUp), "创造行星 opened no creation page");
        window.Play(road.Step("create"));
        Assert.True(window.Until(() => RoadScreens.Bodies?.Bodies.Count == before + 1 && RoadScreens.GalaxyStands && RoadScreens.Galaxy!.Page == 0),
            "the planet was not created after the cut-off reply");
        window.Frames(40);
        var created = window.Shot("road-map-created.png");
        // The server must hold one more planet as well. A creation carried out twice around the
        // cut-off reply would show here, even if the galaxy drew only one new body.
        Assert.Equal(before + 1, PlanetsOnServer(window));
        Assert.Empty(RoadScreens.Overlays);

        window.Play(road.Step("map"));
        Assert.True(window.Until(() => MapUp), "地图 did not open the home planet's map");
        window.Frames(60);
        var map = window.Shot("road-map-open.png");
        Assert.Empty(RoadScreens.Overlays);
        var planet = AppFacade.GetInstance().RetrieveProxy<MapProxy>()!.PlanetID;
        // The surface before any painting, kept to show at the end that the map began as one
        // ground.
        var surface = Stored(window, planet).Surface.ToByteArray();

        window.Play(road.Step("ground"));
        Assert.True(window.Until(() => Screen!.CurrType == DecorationType.ground && Screen.View!.GetChild("nodeListDecoration")!.Visible, 5), "地面 opened no list");
        window.Play(road.Step("paint"));
        window.Frames(30);
        var painted = window.Shot("road-map-painted.png");
        // Holds the reply to the planting for two seconds, so that the plant has to appear while
        // the server is still busy.
        window.Backend.Server.Faults.Add(new ApiFault(ApiFaultKind.Slow, (int)OpCode.CreatePlanetGoodNew) { Times = 1, Pause = TimeSpan.FromSeconds(2) });
        window.Play(road.Step("plant"));
        var manager = MapManager.Current!;
        // This has to be read before the cost is taken off; otherwise the wait below would look
        // for a drop that has already happened.
        var crystals = LocalUserInfoHelper.Instance.GetGoldNumAll();
        Assert.True(window.Until(() => manager.PlanetObjects.Count == 1, 20), "the dragged plant was not placed while the server was slow");
        Assert.True(window.Until(() => LocalUserInfoHelper.Instance.GetGoldNumAll() < crystals, 5), "the crystals the plant cost are still shown");
        window.Frames(30);
        var placed = window.Shot("road-map-placed.png");

        window.Play(road.Step("sky"));
        Assert.True(window.Until(() => Screen!.View!.GetController("unlockSkyBox")!.SelectedIndex == 1, 5), "a members' sky showed no box");
        window.Frames(30);
        var skyBox = window.Shot("road-map-skybox.png");
        window.Play(road.Step("sky-box"));
        Assert.True(window.Until(() => AppScreen.Dialog("家长验证") is not null, 5), "去商店 asked no parental gate");
        window.Play(RoadStoreTests.Answer(AppScreen.Dialog("家长验证")!));
        window.Play(road.Step("gate-submit"));
        Assert.True(window.Until(() => Store.StoreScreen.Shown && AppScreen.Dialog("家长验证") is null), "the right answer did not open the store page");
        window.Frames(20);
        var store = window.Shot("road-map-store.png");
        window.Play(road.Step("store-back"));
        // MapUp is needed as well as the closed store, because the next step taps on the map
        // again.
        Assert.True(window.Until(() => Store.StoreScreen.Mediator is null && MapUp), "back from the store did not reach the map");

        window.Play(road.Step("tasks"));
        Assert.True(window.Until(() => Screen!.View!.GetController("tasks")!.SelectedIndex == 1, 5), "任务 opened no tasks panel");
        window.Frames(30);
        var tasks = window.Shot("road-map-tasks.png");
        window.Play(road.Step("tasks-close"));
        Assert.True(window.Until(() => Screen!.View!.GetController("tasks")!.SelectedIndex == 0, 5), "the tasks panel did not close");
        window.Play(road.Step("back"));
        Assert.True(window.Until(() => RoadScreens.GalaxyStands && Screen is null), "返回 did not lead back to the galaxy");
        Assert.Empty(RoadScreens.Overlays);
        Assert.True(window.Until(() => RoadScreens.Galaxy!.View!.GetChildByPath("nodeBuildGalaxy.nodeTextTime.text")!.Text.Length > 0, 5), "the galaxy's clock stands still after the map");
        Assert.True(RoadScreens.Galaxy!.View!.GetChildByPath("nodeBuildGalaxy.btnShare")!.Visible, "the share button is gone after the map");
        window.Frames(40);
        var galaxy = window.Shot("road-map-galaxy.png");

        // What the server keeps: the painted cells and the one plant.
        var kept = Stored(window, planet);
        var cells = kept.Surface.ToByteArray();
        // At most one distinct value: the stored surface was either empty or the same in each
        // cell.
        Assert.True(surface.Distinct().Count() <= 1, "the map did not start as one ground");
        // The commonest value is taken as the ground, so no ground number is written here. With 97
        // cells of one value and 3 of another, the 97 are the ground and the 3 count as painted.
        // This holds as long as the stroke covers fewer cells than the ground keeps.
        var ground = cells.GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
        Assert.True(cells.Count(c => c != ground) >= 3, "the painted cells were not saved");
        // Exactly one plant: the slow reply must not have led to a second one being stored.
        Assert.Single(kept.List);
        var account = Proxy.Request<UserAccountReq, UserAccountResp>(OpCode.UserAccount, new UserAccountReq());
        Assert.True(window.Until(() => account.isDone, 10));
        // The crystals on the home screen must agree with the server's own count after the plant
        // was paid for.
        Assert.Equal($"{account.Resp!.JiejingCount} 智慧结晶", AppScreen.Text(AppScreen.Home!, "crystals"));

        // The new planet in the galaxy's middle, with the map button unlocked; the map's grass under
        // the sky, and no galaxy card over the map.
        Assert.True(Count(created, 1740, 900, 150, 150, 0x4A, 0x9C, 0xE8, 60) > 3000, "the map button is not unlocked");
        Assert.True(Count(map, 600, 500, 720, 300, 0x6A, 0xB0, 0x4E, 50) > 50_000, "no grass on the map");
        // The strip is 532 by 7, or 3,724 in area. Under 100 matching pixels means no card here;
        // the same strip must give over 1,000 once the galaxy is back.
        Assert.True(Count(map, 44, 38, 532, 7, 0xFF, 0xF8, 0xEC, 10) < 100, "the galaxy's card stands over the map");
        // The stroke of sand across the middle of the map; the plant where the drag let go; the galaxy
        // again with the child's card.
        var sand = Changed(map, painted, 780, 440, 400, 120);
        Assert.True(sand > 3000, $"no sand shows where the child painted ({sand})");
        // Compared with the painted shot and not the first map shot, so the sand is in both
        // pictures and only what came after it counts.
        var plant = Changed(painted, placed, 900, 450, 160, 160);
        Assert.True(plant > 300, $"no plant shows where it was let go ({plant})");
        Assert.True(Count(galaxy, 44, 38, 532, 7, 0xFF, 0xF8, 0xEC, 10) > 1000, "no child's card back over the galaxy");
        // The sky box's light panel, the store page's sky, the tasks panel's cream card.
        Assert.True(Count(skyBox, 510, 190, 900, 700, 0xEA, 0xF4, 0xFF, 12) > 100_000, "no sky box");
        Assert.True(Count(store, 0, 0, 1920, 1080, 233, 245, 255) > 100_000, "no store page");
        Assert.True(Count(tasks, 460, 140, 1000, 800, 0xFF, 0xF8, 0xEC, 10) > 60_000, "no tasks panel");
    }
}
