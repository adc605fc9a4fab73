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

    private static ServerProxy Proxy => AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;

    private static int Count(string shot, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 30) =>
        ScreenPixels.Count(RoadWindow.Picture(shot), x, y, w, h, r, g, b, tolerance);

    private static bool MapUp => AppFacade.GetInstance().RetrieveMediator<MapMediator>() is not null && MapManager.Grid is not null && !RoadScreens.LoadingUp;

    private static int PlanetsOnServer(RoadWindow window)
    {
        var list = Proxy.Request<UserPlanetListReq, UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
        Assert.True(window.Until(() => list.isDone, 10));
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
                var done = Proxy.Request<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = course });
                Assert.True(first.Until(() => done.isDone) && done.Resp!.Result == ResultCode.Success, $"course {course} was not recorded");
            }
        }

        using var window = new RoadWindow(data);
        Assert.True(window.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood on the second start");
        var before = RoadScreens.Bodies!.Bodies.Count;
        window.Backend.Server.Faults.Add(new ApiFault(ApiFaultKind.Cut, (int)OpCode.CreatePlanet) { Times = 1 });
        window.Play(road.Step("galaxy"));
        Assert.True(window.Until(() => RoadScreens.Galaxy is { Page: 1, PreviewObject: not null } && !RoadScreens.LoadingUp), "创造行星 opened no creation page");
        window.Play(road.Step("create"));
        Assert.True(window.Until(() => RoadScreens.Bodies?.Bodies.Count == before + 1 && RoadScreens.GalaxyStands && RoadScreens.Galaxy!.Page == 0),
            "the planet was not created after the cut-off reply");
        window.Frames(40);
        var created = window.Shot("road-map-created.png");
        Assert.Equal(before + 1, PlanetsOnServer(window));
        Assert.Empty(RoadScreens.Overlays);

        window.Play(road.Step("map"));
        Assert.True(window.Until(() => MapUp), "地图 did not open the home planet's map");
        window.Frames(60);
        var map = window.Shot("road-map-open.png");
        Assert.Empty(RoadScreens.Overlays);

        // The new planet in the galaxy's middle, with the map button unlocked; the map's grass under
        // the sky, and no galaxy card over the map.
        Assert.True(Count(created, 1740, 900, 150, 150, 0x4A, 0x9C, 0xE8, 60) > 3000, "the map button is not unlocked");
        Assert.True(Count(map, 600, 500, 720, 300, 0x6A, 0xB0, 0x4E, 50) > 50_000, "no grass on the map");
        Assert.True(Count(map, 44, 38, 532, 7, 0xFF, 0xF8, 0xEC, 10) < 100, "the galaxy's card stands over the map");
    }
}
