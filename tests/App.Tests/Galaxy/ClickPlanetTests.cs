using Engine;
using Planet;
using PlanetMap;

namespace App.Tests.Galaxy;

// A tap on a body of the star scene makes it the orbit camera's target; a tap on nothing changes nothing.
public sealed class ClickPlanetTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false, ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose()
    {
        host.Dispose();
        world.Dispose();
    }

    [Theory]
    [InlineData(640, 360, true)]  // the planet in the middle of the view
    [InlineData(40, 40, false)]   // empty sky in a corner
    public void A_tap_on_a_body_turns_the_orbit_camera_to_it(float x, float y, bool picks)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        var orbit = camera.gameObject.AddComponent<MobileSimpleRpgCamera>();
        var start = new GameObject("start").transform;
        orbit.target = start;
        var planet = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        new GameObject("star scene").AddComponent<ClickPlanet>();
        host.Step();
        // The orbit camera has placed itself; the planet stays where the ray from the view's middle meets it.
        camera.transform.position = new Vector3(0, 0, -10);
        camera.transform.rotation = Quaternion.identity;

        host.Input.MovePointer(x, y);
        host.Input.PressButton();
        host.Input.ReleaseButton();
        host.Step(3);

        Assert.Same(picks ? planet.transform : start, orbit.target);
    }
}
