/*
 * Checks the galaxy's data model and the notifications sent while it opens and closes, mostly
 * through PlanetProxy. Where a test needs bodies it gives GalaxyWorld a tree, opens the galaxy,
 * lets it settle, and then reads the proxy or the recorded notifications. The tree and the Listen
 * call come before the opening, because the opening is what they must affect or overhear. xUnit
 * builds a new instance for each case, so each has its own GalaxyWorld, but the facade is static;
 * the shared collection keeps these classes from running in parallel on it.
 */
using Engine;
using Network;
using Planet;

namespace App.Tests.Galaxy;

[Collection(GalaxyCollection.Name)]
public sealed class PlanetModelTests : IDisposable
{
    private readonly GalaxyWorld galaxy = new();

    public void Dispose() => galaxy.Dispose();

    /// <summary>
    /// Category and type are looked up apart: category 1 gives 恒星 and 3 gives 卫星, while 0, 2 and 7
    /// give 行星. Type -1 gets the same kind as type 0, so a negative type must not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "行星/岩石")]
    [InlineData(13, 1, "恒星/岩石")]
    [InlineData(15, 3, "卫星/岩石")]
    [InlineData(11, 3, "卫星/岩石")]
    [InlineData(4, 1, "恒星/黄矮星")]
    [InlineData(12, 2, "行星/气体")]
    [InlineData(14, 0, "行星/气体")]
    [InlineData(10, 7, "行星/黑洞")]
    [InlineData(-1, 2, "行星/岩石")]
    public void GetPlanetType_names_the_category_and_the_kind(int type, int category, string expected) =>
        Assert.Equal(expected, PlanetProxy.GetPlanetType(type, category));

    /// <summary>
    /// Columns are the case label, the config ids owned, the main offers, the secondary offers and
    /// the expected IsCreateAllPlanets. The last row leaves 111301 unowned and still expects true,
    /// so the secondary offers do not count towards it.
    /// </summary>
    public static TheoryData<string, int[], int[], int[], bool> Offers => new()
    {
        { "nothing owned", [], [111101, 111201, 111202, 111203, 111204, 111205], [111301], false },
        { "star and home", [111101, 111203], [111201, 111202, 111204, 111205], [111301], false },
        { "moon owned", [111101, 111203, 111301], [111201, 111202, 111204, 111205], [], false },
        { "every planet", [111101, 111201, 111202, 111203, 111204, 111205], [], [111301], true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_offer_lists_follow_what_the_child_owns(string why, int[] owned, int[] offers, int[] secondary, bool all)
    {
        // The label tells the cases apart in the test output; this line gives the parameter a use
        // and says nothing about the offers.
        Assert.NotNull(why);
        galaxy.Tree = new UserPlanetListResp { Result = ResultCode.Success };
        // The first argument counts up from 10, so two owned bodies never share a number: owning
        // 111101 and 111203 gives 10 and 11.
        galaxy.Tree.List.Add(owned.Select((config, i) => GalaxyWorld.Node(10 + i, config, -1)));
        galaxy.OpenAndSettle();
        var proxy = galaxy.Proxy!;

        Assert.Equal(offers, proxy.NotCreatePlanetConfigs().Select(r => r.Id));
        Assert.Equal(secondary, proxy.NotCreateSecondaryPlanetConfigs().Select(r => r.Id));
        Assert.Equal(all, proxy.IsCreateAllPlanets());
        // An empty tree is the one case here that asks for the Sun page.
        Assert.Equal(owned.Length == 0 ? PlanetProxy.ShowType.Sun : PlanetProxy.ShowType.Default, proxy.GetShowType());
    }

    [Fact]
    public void The_tree_holds_every_node_after_its_descendants_and_keeps_the_first_of_an_id()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();
        var proxy = galaxy.Proxy!;

        // Children come before their parent: 3 hangs under 2, and 2 and 4 hang under 1, so the
        // walk from 1 yields 3, 2, 4, 1.
        Assert.Equal([3, 2, 4, 1], proxy.GetPlanets().Select(p => p.planetDataID));
        var star = proxy.GetPlanet(1)!;
        Assert.Equal([2, 4], star.GetPlanetChildren().Select(c => c.planetDataID));
        Assert.Equal(2, proxy.GetPlanet(3)!.parentID);
        Assert.Equal(-1, star.parentID);
        Assert.Equal(PlanetProxy.sun_Id, star.planetInfo!.Id);
        Assert.Same(proxy.GetPlanet(2), proxy.GetPlanetById(PlanetProxy.earth_Id));

        // The id 2 is already taken, so this new object must be dropped; otherwise the proxy and
        // the star's child list would hold different objects for one body.
        proxy.SetPlanet(new PlanetData { planetDataID = 2 });
        Assert.Same(star.GetPlanetChildren()[0], proxy.GetPlanet(2));

        // The argument differs from the row's Id: 0 finds the row with Id 1, 1 finds nothing and
        // gives null, and a negative value throws.
        Assert.Equal(1, proxy.GetPlanetInfo(0)!.Id);
        Assert.Null(proxy.GetPlanetInfo(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => proxy.GetPlanetInfo(-1));
        Assert.Equal(1, proxy.GetMapRed());
        Assert.Equal(24, galaxy.Manager!.timeScale);
    }

    [Fact]
    public void Opening_loads_the_star_scene_behind_the_planet_overlay_and_lifts_it_last()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        var order = new List<string>();
        // ShowPlanetBasicUI is listened for although it must not arrive, so the exact list
        // compared below also proves its absence when the child owns planets.
        galaxy.Listen(Loading.LoadingNoti.LoadScene, PlanetNotif.ShowDefaultUI, PlanetNotif.ShowPlanetBasicUI, Loading.LoadingNoti.RemoveLoadingMediator, "CSCourseSystemrequireCourseData", PlanetSystem.LoadUnlockInfo);

        galaxy.OpenAndSettle(0);

        var names = galaxy.Heard.Select(h => h.Name).ToList();
        Assert.Equal(["CSCourseSystemrequireCourseData", PlanetSystem.LoadUnlockInfo, Loading.LoadingNoti.LoadScene, PlanetNotif.ShowDefaultUI, Loading.LoadingNoti.RemoveLoadingMediator], names);
        var load = Assert.IsType<Loading.LoadingData_LoadScene>(galaxy.Heard[2].Body);
        // With isAutoRemove false the overlay has to be lifted by the RemoveLoadingMediator
        // notification, which is why that one comes last in the list.
        Assert.Equal((Loading.E_LoadingType.E_Planet, false, PlanetSystem.ScenePath), (load.loadingType, load.isAutoRemove, load.scenePath));
        Assert.False(galaxy.OverlayUp);
        Assert.Equal("star", SceneManager.GetActiveScene().name);
        var camera = Camera.main!;
        // As a bit mask -33 is the complement of 32, so every layer is drawn except layer 5.
        Assert.Equal((-33, 100000f), (camera.cullingMask, camera.farClipPlane));
        Assert.True(camera.GetComponent<AudioSource>()!.loop);
    }

    [Fact]
    public void A_positive_focus_loads_the_scene_without_an_overlay_of_its_own_and_a_child_without_planets_sees_the_basic_hud()
    {
        galaxy.Listen(Loading.LoadingNoti.LoadScene, PlanetNotif.ShowDefaultUI, PlanetNotif.ShowPlanetBasicUI, Loading.LoadingNoti.RemoveLoadingMediator);

        // LoadScene is among the names listened for, so its absence below shows that a focus of 7
        // skips the overlay request.
        galaxy.OpenAndSettle(7, bodies: 0);

        Assert.Equal([PlanetNotif.ShowDefaultUI, PlanetNotif.ShowPlanetBasicUI, Loading.LoadingNoti.RemoveLoadingMediator], galaxy.Heard.Select(h => h.Name));
        Assert.Equal(7, galaxy.Proxy!.GetInitFocusPlanetId());
        Assert.Equal(PlanetProxy.ShowType.Sun, galaxy.Proxy.GetShowType());
    }

    [Fact]
    public void A_second_registration_is_ignored_and_leaving_drops_the_model_and_the_screen()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();
        var proxy = galaxy.Proxy;

        // The focus of 5 must not replace the running model, hence the same proxy instance.
        galaxy.Open(5);
        Assert.Same(proxy, galaxy.Proxy);
        GalaxyWorld.Facade.RemoveSystem<PlanetSystem>();

        Assert.Null(galaxy.Proxy);
        Assert.Null(GalaxyWorld.Facade.RetrieveMediator<PlanetMediator>());
    }

    [Theory]
    [InlineData(PlanetNotif.GetPlanetPrefab, true)]
    [InlineData(PlanetNotif.LoadPrafab_Loading, true)]
    [InlineData("other", false)]
    public void The_creation_panels_preview_model_loads_for_its_two_uses_only(string use, bool loads)
    {
        galaxy.OpenAndSettle(bodies: 0);
        var mediator = GalaxyWorld.Facade.RetrieveMediator<PlanetMediator>()!;
        // The preview keeps only a load for the offer shown: the first-star page shows the star.
        mediator.ShowCreateFirstPlanetUI();
        // Waiting for a first preview makes the later comparison meaningful: a load still under
        // way could otherwise change the object in the "other" case too.
        Assert.True(galaxy.Host.StepUntil(() => mediator.PreviewObject is not null, maxFrames: 300));
        var before = mediator.PreviewObject;

        GalaxyWorld.Facade.SendNotification(PlanetNotif.LoadPrafab, "Assets/Game/Models/Planets/Sun.tessel", use);
        galaxy.Host.Step(5);

        Assert.Equal(loads, mediator.PreviewObject != before);
        // With the system gone the same notification must find no listener that fails, so the log
        // is searched for errors and exceptions.
        GalaxyWorld.Facade.RemoveSystem<PlanetSystem>();
        GalaxyWorld.Facade.SendNotification(PlanetNotif.LoadPrafab, "Assets/Game/Models/Planets/Moon.tessel", use);
        Assert.DoesNotContain(galaxy.Logs.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
