/*
 * Walks from the galaxy into the map of body 2 and back, to show that the two systems replace each
 * other and the focus survives the trip. StartBuild leads in and the map's Exit leads out; each
 * change takes many frames, so the test steps until a condition holds before it checks anything.
 */
using Planet;

namespace App.Tests.Galaxy;

[Collection(GalaxyCollection.Name)]
public sealed class RoundTripTests : IDisposable
{
    private readonly GalaxyWorld galaxy = new();

    public void Dispose() => galaxy.Dispose();

    private static AppFacade Facade => GalaxyWorld.Facade;

    [Fact]
    public void The_map_button_leads_into_the_home_planets_map_and_its_back_button_returns_to_the_same_body()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();

        Facade.SendNotification(PlanetNotif.StartBuild, 2);
        Assert.True(galaxy.Host.StepUntil(() => Facade.RetrieveSystem<global::PlanetMap.System>() is not null, maxFrames: 600), "the map never opened");
        // The map system came while the galaxy's model still stood, and then the galaxy went.
        Assert.Null(Facade.RetrieveSystem<PlanetSystem>());
        Assert.Equal(2, Facade.RetrieveProxy<global::PlanetMap.MapProxy>()!.PlanetID);
        // The map must finish lifting the overlay before Exit is sent, so the way back starts from
        // a settled map.
        Assert.True(galaxy.Host.StepUntil(() => !galaxy.OverlayUp, maxFrames: 1200), "the map never lifted the cloud");

        Facade.SendNotification(global::PlanetMap.Noti.Exit);
        // Three conditions together mean settled: all four bodies of the tree exist, the camera
        // flight has ended and the overlay is gone.
        Assert.True(galaxy.Host.StepUntil(() => galaxy.Manager?.Bodies.Count == 4 && galaxy.Controller is { IsFlying: false } && !galaxy.OverlayUp, maxFrames: 2000), "the galaxy never came back");

        Assert.Null(Facade.RetrieveSystem<global::PlanetMap.System>());
        Assert.Equal(2, galaxy.Proxy!.GetInitFocusPlanetId());
        // Both the camera's target and the proxy's focus must name body 2.
        Assert.Same(galaxy.Manager!.GetPlanetGO(2)!.transform, galaxy.Controller!.curTarget);
        Assert.Equal(2, galaxy.Proxy.GetCurrentFocusPlanetId());
    }
}
