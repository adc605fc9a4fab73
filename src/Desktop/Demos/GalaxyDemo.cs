using System.Collections;
using Engine;
using Network;
using Planet;

namespace Desktop;

// The galaxy demo: the app signs a visitor in (in a data folder of its own) and opens the galaxy
// on the star and the home planet the account comes with; the courses that unlock the other
// planets are recorded as studied, and the galaxy creates them and the moon one after the other.
[Demo("galaxy")]
public sealed class GalaxyDemo : IBoot
{
    public const string DataFolder = "demo-galaxy";
    private static readonly int[] Studied = [10102, 10103, 10104, 10105, 10106];
    private static readonly int[] Planets = [111201, 111202, 111204, 111205];

    private readonly AppBoot app = new(new LaunchOptions(null, null, false, null));

    public void Prepare(HostOptions options)
    {
        options.DataPath = Path.Combine(options.DataPath ?? HostOptions.DefaultDataPath, DataFolder);
        app.Prepare(options);
    }

    public void Boot()
    {
        app.Boot();
        CoroutineHelper.Run(Fill());
    }

    private static IEnumerator Fill()
    {
        var facade = AppFacade.GetInstance();
        while (facade.RetrieveMediator<PlanetMediator>() is null || facade.RetrieveSystem<PlanetSystem>()?.GetPlanetManager().Bodies.Count < 2)
            yield return null;
        var server = facade.RetrieveProxy<ServerProxy>()!;
        foreach (var course in Studied)
            yield return server.Request<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = course });
        var proxy = facade.RetrieveProxy<PlanetProxy>();
        if (proxy?.GetPlanetById(PlanetProxy.sun_Id) is not { } star || proxy.GetPlanetById(PlanetProxy.earth_Id) is not { } home) yield break;
        var wanted = Planets.Where(id => proxy.GetPlanetById(id) is null).Select(id => (id, star.planetDataID)).ToList();
        if (proxy.GetPlanetById(PlanetProxy.moon_Id) is null) wanted.Add((PlanetProxy.moon_Id, home.planetDataID));
        foreach (var (config, parent) in wanted)
        {
            facade.SendNotification(PlanetNotif.ClickCreatePlanet, new PlanetInfo { PlanetId = config, ParentId = parent });
            while (facade.RetrieveProxy<PlanetProxy>() is { isCreatingPlanet: true }) yield return null;
            yield return null;
        }
    }

    public void Dispose() => app.Dispose();
}
