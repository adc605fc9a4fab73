/*
 * Drives the galaxy screen through its notifications and checks what comes back: posts to the
 * server, alerts, notifications heard and bodies built. Each test sets the scripted server answers
 * on a GalaxyWorld, opens the galaxy, sends one notification through the facade and steps frames
 * until the outcome shows. Answers have to be set before the request that uses them, and Listen
 * has to come before the notification under test, since Heard is what the assertions count. The
 * cases cover failed loading, creating planets, entering the map and leaving the galaxy.
 */
using System.Collections;
using Engine;
using Network;
using Planet;

namespace App.Tests.Galaxy;

[Collection(GalaxyCollection.Name)]
public sealed class LeavingAndCreationTests : IDisposable
{
    private readonly GalaxyWorld galaxy = new();

    public void Dispose() => galaxy.Dispose();

    private static AppFacade Facade => GalaxyWorld.Facade;

    /// <summary>
    /// Looks at the first message of each envelope only, so an operation further back in a batch
    /// would not be counted.
    /// </summary>
    private int Posts(OpCode op) => galaxy.Transport.Posts.Count(p => p.Envelope.Msgarr[0].Cmd == (int)op);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_planet_list_that_fails_lifts_the_overlay_tells_the_child_and_tries_again(bool refused)
    {
        // Holding the alert unanswered keeps the retry from starting, so the state between failure
        // and retry can be examined.
        galaxy.AnswerAlerts = false;
        // The two rows cover a reply carrying an error code and no usable reply at all; both must
        // end in the same alert.
        galaxy.Tree = refused ? new UserPlanetListResp { Result = ResultCode.DataError } : null;
        galaxy.Open(0);

        Assert.True(galaxy.Host.StepUntil(() => galaxy.Alerts.Count == 1, maxFrames: 2000), "no alert");
        // A few more frames show that the overlay stays down while the alert is open.
        galaxy.Host.Step(5);
        Assert.False(galaxy.OverlayUp, "the overlay stayed up over the alert");
        Assert.Null(Facade.RetrieveMediator<PlanetMediator>());
        Assert.Equal(LoadUserPlanetListCommand.FailedText, galaxy.Alerts[0]);
        // Still one post: nothing is retried until the alert is answered.
        Assert.Equal(1, Posts(OpCode.UserPlanetList));

        // The good tree must be in place before the alert is answered, because the answer sets off
        // the second request.
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.AnsweredAlerts = 1;
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Manager?.Bodies.Count == 4, maxFrames: 2000), "the retry built nothing");
        Assert.Equal(2, Posts(OpCode.UserPlanetList));
        Assert.NotNull(Facade.RetrieveMediator<PlanetMediator>());
        Assert.Single(galaxy.Alerts);
    }

    [Theory]
    [InlineData(true, ClickCreatePlanetCommand.RefusedText)]
    [InlineData(false, ClickCreatePlanetCommand.FailedText)]
    public void A_creation_that_is_refused_or_unanswered_tells_the_child_and_leaves_the_galaxy_as_it_was(bool refused, string text)
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();
        // A null answer stands for a request that brings no reply; the other row is a reply that
        // refuses.
        galaxy.Creation = _ => refused ? new CreatePlanetResp { Result = ResultCode.Unlock } : null;
        galaxy.Listen(PlanetNotif.ShowLoadingUI, ClickCreatePlanetCommand.TutorialNoti);

        Facade.SendNotification(PlanetNotif.ClickCreatePlanet, new PlanetInfo { PlanetId = 111205, ParentId = 1 });
        // No frame has been stepped yet, so the flag is raised within SendNotification itself. It
        // must be down again once the alert shows, or the proxy would go on reporting a creation
        // under way.
        Assert.True(galaxy.Proxy!.isCreatingPlanet);
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Alerts.Count == 1, maxFrames: 500), "the child was not told");

        Assert.Equal(text, galaxy.Alerts[0]);
        Assert.False(galaxy.Proxy.isCreatingPlanet);
        Assert.Equal(4, galaxy.Manager!.Bodies.Count);
        Assert.Equal(4, galaxy.Proxy.GetPlanets().Count);
        // Neither the loading screen nor the tutorial may hear of a creation that failed.
        Assert.Empty(galaxy.Heard);
    }

    [Fact]
    public void The_first_star_is_asked_for_as_a_root_and_joins_the_root_records()
    {
        galaxy.OpenAndSettle(bodies: 0);
        // The id the scripted server will give the new star; the object name and the lookups below
        // depend on it.
        galaxy.NextId = 50;
        galaxy.Listen(PlanetNotif.ShowLoadingUI);

        Facade.SendNotification(PlanetNotif.ClickCreatePlanet, new PlanetInfo { PlanetId = PlanetProxy.sun_Id, ParentId = 0 });
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Heard.Count == 1, maxFrames: 500), "the screen heard nothing");

        var req = CreatePlanetReq.Parser.ParseFrom(galaxy.Transport.Posts.Last(p => p.Envelope.Msgarr[0].Cmd == (int)OpCode.CreatePlanet).Envelope.Msgarr[0].Body);
        // The notification carried parent 0, but the request that goes out must say -1, the same
        // parent a root has in the planet trees.
        Assert.Equal(-1, req.ParentId);
        Assert.Equal(50, galaxy.Proxy!.GetPlanetInfo(0)!.Id);
        var star = galaxy.Manager!.GetPlanetGO(50)!;
        Assert.Equal("PlanetGO_50_111101", star.name);
        var body = Assert.IsType<Hashtable>(galaxy.Heard[0].Body);
        Assert.Same(star, body["newPlanetObject"]);
        // The values are boxed in the Hashtable, so the casts also require exactly an int and a
        // bool.
        Assert.Equal((0, true), ((int)body["targetUIType"]!, (bool)body["isCreateNewPlanet"]!));
    }

    [Fact]
    public void A_moon_of_the_home_planet_gets_the_servers_id_rides_its_ring_and_is_announced_to_the_tutorial()
    {
        // A star with only the home planet under it, so that the moon is still left to create.
        galaxy.Tree = new UserPlanetListResp { Result = ResultCode.Success, List = { GalaxyWorld.Node(1, PlanetProxy.sun_Id, -1, GalaxyWorld.Node(2, PlanetProxy.earth_Id, 1)) } };
        galaxy.OpenAndSettle();
        galaxy.NextId = 77;
        galaxy.Listen(ClickCreatePlanetCommand.TutorialNoti);

        // Id 5 is a decoy: the new body must take 77 from the server's answer, and looking up 5
        // must find nothing.
        Facade.SendNotification(PlanetNotif.ClickCreatePlanet, new PlanetInfo { Id = 5, PlanetId = PlanetProxy.moon_Id, ParentId = 2 });
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Heard.Count == 2, maxFrames: 500), "no tutorial steps");

        var moon = galaxy.Manager!.GetPlanetGO(77)!;
        Assert.Equal("orbit_77_111301", moon.transform.parent!.name);
        // A satellite's orbit object sits at the body it circles, so its distance from planet 2 is
        // practically zero.
        Assert.True(Vector3.Distance(moon.selfOrbit!.transform.position, galaxy.Manager.GetPlanetGO(2)!.transform.position) < 0.01f);
        Assert.Null(galaxy.Manager.GetPlanetGO(5));
        // The star is the only root record; the moon must not be added beside it as a second one.
        Assert.Null(galaxy.Proxy!.GetPlanetInfo(1));
        var steps = galaxy.Heard.Select(h => (string)((Hashtable)h.Body!)["Tutorial_LM_Planet_type"]!).ToList();
        // The order matters: the step back to the sun view has to reach the tutorial before the
        // finishing step.
        Assert.Equal([ClickCreatePlanetCommand.BackSunView, ClickCreatePlanetCommand.CreateEarthFinish], steps);
        Assert.Empty(galaxy.Proxy.NotCreateSecondaryPlanetConfigs());
    }

    [Fact]
    public void Leaving_the_galaxy_during_the_cloud_still_lifts_the_cloud()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();

        Facade.SendNotification(PlanetNotif.ShowPlanetMap, 2);
        // Ten frames take the screen into the cloud, but not through it, so the system is removed
        // halfway.
        galaxy.Host.Step(10);
        Assert.True(galaxy.OverlayUp, "no cloud");
        Facade.RemoveSystem<PlanetSystem>();
        // Long enough for the cloud to run its course without the system that started it. The map
        // must not open at the end either.
        galaxy.Host.StepSeconds(4);

        Assert.False(galaxy.OverlayUp, "the cloud stayed up");
        Assert.False(Facade.HasSystem("PlanetMap.System"));
    }

    /// <summary>
    /// A new user goes straight to the map. An old user gets the new-map box instead, unless clear
    /// data has been stored for them, in which case the map opens too.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_map_button_opens_the_map_unless_an_old_map_waits_to_be_cleared(bool oldUser, bool cleared, bool map)
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();
        LocalUserInfoHelper.Instance.SetIsOldUser(oldUser);
        if (cleared) LocalUserInfoHelper.Instance.SetUserClearMapData("{\"footprint\": 9999}");
        galaxy.Listen(PlanetNotif.ShowPlanetMap, StartBuildCommand.NewMapBox);

        // The id goes in as text and must come out as the number 2 in whichever notification
        // follows.
        Facade.SendNotification(PlanetNotif.StartBuild, "2");
        galaxy.Host.Step(2);

        // Both outcomes are listened for and Single allows just one, so a map opening behind the
        // box would fail here.
        Assert.Equal(map ? PlanetNotif.ShowPlanetMap : StartBuildCommand.NewMapBox, galaxy.Heard.Single().Name);
        Assert.Equal(2, galaxy.Heard[0].Body);
        Assert.Equal(map, galaxy.OverlayUp);
    }

    [Fact]
    public void Entering_the_map_of_the_focused_planet_closes_the_camera_in()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();
        galaxy.Listen(PlanetNotif.ShowPlanetMap);
        var focus = galaxy.Proxy!.GetCurrentFocusPlanetId();

        // With no id in the notification, the planet in focus is the one entered.
        Facade.SendNotification(PlanetNotif.StartBuild, null);

        // Checked without stepping a frame: the target distance is set at once, whatever the
        // camera itself still has to travel.
        Assert.Equal(150, galaxy.Controller!.targetDistance);
        Assert.Equal(focus, galaxy.Heard.Single().Body);
    }

    [Fact]
    public void A_study_button_leaves_for_the_course_selection_with_its_course_remembered()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();

        Facade.SendNotification(PlanetNotif.JumpCourseSelect, 10105);

        Assert.Null(Facade.RetrieveSystem<PlanetSystem>());
        // The key ends in the user id, so the remembered course belongs to one user.
        Assert.Equal(10105, PlayerPrefs.GetInt(GalaxyExits.CourseSelectJumpKey + LocalUserInfoHelper.Instance.GetUserID()));
    }

    /// <summary>
    /// Actions 0 and 1 each log a line of their own; 2 and 3 must log neither.
    /// </summary>
    [Theory]
    [InlineData(0, "click planetBack")]
    [InlineData(1, "click GlaxyBack")]
    [InlineData(2, null)]
    [InlineData(3, null)]
    public void The_back_buttons_the_scripts_report_are_logged(int action, string? line)
    {
        galaxy.OpenAndSettle(bodies: 0);

        Facade.SendNotification(PlanetNotif.ClickBackBtn, action);

        // First checks whether either line appeared at all, then the next check pins down which
        // one.
        Assert.Equal(line is not null, galaxy.Logs.Contains(LogType.Log, "click GlaxyBack") || galaxy.Logs.Contains(LogType.Log, "click planetBack"));
        if (line is not null) Assert.True(galaxy.Logs.Contains(LogType.Log, line));
    }
}
