/*
 * Tests the galaxy camera: focusing a body, flying to it, and dragging, pinching and twisting.
 * Some tests send pointer or touch input through the host and step frames, so the whole input path
 * runs; others call the controller's event methods directly to control what happens within a
 * single frame. Targets such as targetDistance and curTarget change at once, while the camera
 * follows over later frames, so assertions on its position or arrival wait first. Settle opens the
 * solar system before each case.
 */
using Engine;
using Planet;

namespace App.Tests.Galaxy;

[Collection(GalaxyCollection.Name)]
public sealed class PlanetControllerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a world with a different frame step. Dispose then
    /// releases whichever world is current.
    /// </summary>
    private GalaxyWorld galaxy = new();

    public void Dispose() => galaxy.Dispose();

    private PlanetController Controller => galaxy.Controller!;

    private Planet_Object Body(int id) => galaxy.Manager!.GetPlanetGO(id)!;

    private void Settle(int focus = 0)
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle(focus);
    }

    // Where a body shows on the screen, in window pixels from the top-left.
    private static Vector2 OnScreen(Planet_Object body)
    {
        var p = Camera.main!.WorldToScreenPoint(body.transform.position);
        // World-to-screen points count y from the bottom and the pointer counts from the top,
        // hence the flip.
        return new Vector2(p.x, Screen.height - p.y);
    }

    /// <summary>
    /// Holds the button for a few frames so that the press is seen, then steps twice so that the
    /// release is handled before the caller checks anything. The hold length decides whether it
    /// counts as a tap.
    /// </summary>
    private void Tap(Vector2 at, int holdFrames = 3)
    {
        galaxy.Host.Input.MovePointer(at.x, at.y);
        galaxy.Host.Input.PressButton();
        galaxy.Host.Step(holdFrames);
        galaxy.Host.Input.ReleaseButton();
        galaxy.Host.Step(2);
    }

    [Fact]
    public void The_galaxy_opens_on_the_star_seen_from_above_at_its_widest_distance()
    {
        Settle();

        Assert.Same(Body(1).transform, Controller.curTarget);
        Assert.Equal(1, Controller.FirstPlanetNetworkId);
        // The star's own 500 is wider than Mars's orbit times the square root of three.
        Assert.Equal(500, Controller.maxDistacne);
        Assert.Equal(500, Controller.targetDistance);
        Assert.True(Controller.targetOffset == Vector3.up);
        galaxy.Host.StepSeconds(3);
        // The camera eases towards 500 and need not be exactly there after three seconds, so a
        // range is checked.
        Assert.InRange(Controller.transform.position.y, 450, 501);
    }

    /// <summary>
    /// The star takes the larger of its own maximum and the widest orbit times the square root of
    /// three: 170 x 1.732 = 294.4, so 150 is raised and 400 stays. Planet 2 ignores the orbits; its
    /// 5 is raised to 10 and its 150 is kept.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 294.4487f)]
    [InlineData(1, 400, 400f)]
    [InlineData(2, 5, 10f)]
    [InlineData(2, 150, 150f)]
    public void Focusing_the_star_widens_its_range_to_the_widest_solar_orbit(int planetId, float ownMax, float expected)
    {
        Settle();
        // A bare body carrying only an id and a maximum, so the range under test depends on
        // nothing else about it.
        var probe = new GameObject("probe").AddComponent<Planet_Object>();
        probe.planetId = planetId;
        probe.onBeTargetMaxDistance = ownMax;

        Controller.SetNewTargetPlanet(probe, true);

        Assert.Equal(expected, Controller.maxDistacne, 3);
    }

    [Fact]
    public void A_tap_on_another_body_flies_to_it_in_a_second_and_reports_the_new_focus_in_order()
    {
        Settle();
        // Listening starts after settling, so notifications from the opening are not counted.
        // TogglePlanetBasicUI is included because it must stay absent: a tap that hits a body does
        // not also toggle the HUD.
        galaxy.Listen(PlanetNotif.TempHidePlanetBasicUI, PlanetNotif.HandleCreateBTN_InGalaxy, PlanetNotif.TempShowPlanetBasicUI, PlanetNotif.ChangeCurrentPlanet, PlanetNotif.TogglePlanetBasicUI);
        var mars = Body(4);

        Tap(OnScreen(mars));

        // Only a few frames have passed since the tap, so the flight is still under way although
        // target and focus have already changed.
        Assert.True(Controller.IsFlying);
        Assert.Same(mars.transform, Controller.curTarget);
        Assert.Equal(4, galaxy.Proxy!.GetCurrentFocusPlanetId());
        galaxy.Host.StepSeconds(1.1);
        Assert.False(Controller.IsFlying);
        Assert.Equal([PlanetNotif.TempHidePlanetBasicUI, PlanetNotif.HandleCreateBTN_InGalaxy, PlanetNotif.TempShowPlanetBasicUI, PlanetNotif.ChangeCurrentPlanet],
            galaxy.Heard.Select(h => h.Name));
        // The create button is told the configuration id 111204, not the network id 4.
        Assert.Equal(111204, galaxy.Heard[1].Body);
        Assert.Same(mars.transform.parent, Controller.transform.parent);
    }

    [Fact]
    public void Taps_on_empty_space_toggle_the_hud_at_most_once_every_half_second()
    {
        Settle();
        galaxy.Listen(PlanetNotif.TogglePlanetBasicUI);
        var empty = new Vector2(20, 20);

        Tap(empty);
        // Even with the frames of the taps themselves, this stays inside the half second, so the
        // second tap is swallowed.
        galaxy.Host.StepSeconds(0.3);
        Tap(empty);
        Assert.Single(galaxy.Heard);
        galaxy.Host.StepSeconds(0.6);
        Tap(empty);
        Assert.Equal(2, galaxy.Heard.Count);
        // A press held past 0.3 s is no tap.
        galaxy.Host.StepSeconds(0.6);
        // The wait just before rules out the half-second limit, leaving the long hold as the only
        // reason nothing toggles.
        Tap(empty, holdFrames: 20);
        Assert.Equal(2, galaxy.Heard.Count);
    }

    [Fact]
    public void A_fly_whose_progress_lands_exactly_on_one_ends()
    {
        // The first world is released before the next one is built, since both would use the same
        // static facade.
        galaxy.Dispose();
        // A quarter is exact in binary, so four frames add up to precisely 1 with no overshoot. A
        // flight that ended only on progress above 1 would hang here.
        galaxy = new GalaxyWorld(frameStep: 0.25);
        Settle();
        galaxy.Listen(PlanetNotif.ChangeCurrentPlanet);

        Controller.SetNewTargetPlanet(Body(4), false);
        // Two frames beyond the four needed also show that arrival is reported only once.
        galaxy.Host.Step(6);

        Assert.False(Controller.IsFlying);
        Assert.Equal(1, Controller.FlyProgress);
        Assert.Single(galaxy.Heard);
    }

    [Fact]
    public void A_drag_in_a_frame_that_took_no_time_leaves_no_drift_and_no_nan()
    {
        Settle();
        var scale = Time.timeScale;
        try
        {
            // With no time passing, an angle divided by the frame time would become infinite or
            // NaN and spread into the camera's offset.
            Time.timeScale = 0;
            // The step makes the zero time scale take effect in the current frame; the events are
            // then called directly so that they fall within it.
            galaxy.Host.Step();
            Controller.OnEvent_MouseDown();
            Controller.OnEvent_MouseDrag(new Vector2(200, 40));
        }
        finally
        {
            // The time scale is static, so leaving it at zero would freeze whatever runs next in
            // this process.
            Time.timeScale = scale;
        }

        Assert.Equal(0, Controller.curAngleSpd);
        Assert.False(float.IsNaN(Controller.targetOffset.x) || float.IsNaN(Controller.targetOffset.y) || float.IsNaN(Controller.targetOffset.z));
        Assert.True(Controller.InertiaDirection == Vector2.zero);
    }

    [Fact]
    public void A_slow_drag_leaves_no_drift_and_a_flick_leaves_one_in_its_direction()
    {
        Settle();
        // Lets the opening movement die down, so that what follows comes from the drags alone.
        galaxy.Host.StepSeconds(2);
        galaxy.Host.Step();

        Controller.OnEvent_MouseDrag(new Vector2(0.5f, 0));
        Assert.True(Controller.InertiaDirection == Vector2.zero, "a slow drag started a drift");
        Controller.OnEvent_MouseDrag(new Vector2(0, 300));
        Assert.True(Controller.curAngleSpd > PlanetController.DriftThreshold);
        // The direction has unit length however far the finger moved: (0, 300) becomes (0, 1).
        Assert.True(Controller.InertiaDirection == Vector2.up);
        Assert.Equal(6, Controller.targetAngleSpd);
        Controller.OnEvent_MouseHold();
        Assert.True(Controller.InertiaDirection == Vector2.zero, "a resting finger kept the drift");
        // The offset is taken after the hold has cleared the drift, so any change must come from
        // the tiny drag.
        var before = Controller.targetOffset;
        Controller.OnEvent_MouseDrag(new Vector2(0.01f, 0));
        Assert.True(before == Controller.targetOffset, "a jitter below 0.05 pixels moved the camera");
    }

    // A sideways drag of dx pixels turns the view by atan(pi dx / screen width) in one frame.
    [Theory]
    [InlineData(14.5f, false, 0f)]
    [InlineData(15.5f, true, 0f)]
    [InlineData(99f, true, 0f)]
    [InlineData(101f, true, 6f)]
    public void A_drag_leaves_a_drift_only_above_fifteen_degrees_a_second_and_a_lasting_one_from_a_hundred(float degreesPerSecond, bool drifts, float driftsTo)
    {
        Settle();
        galaxy.Host.StepSeconds(3);
        var dt = Time.deltaTime;
        // Solves the turning formula for dx, so the test can ask for a speed whatever the window
        // and frame time. With a width of 1920 and a frame of 1/60 s, 15.5 degrees a second is
        // 0.258 degrees a frame, or about 2.76 pixels.
        var dx = Screen.width * MathF.Tan(degreesPerSecond * dt * Mathf.Deg2Rad) / MathF.PI;

        Controller.OnEvent_MouseDrag(new Vector2(dx, 0));

        // The tolerance of 0.2 is narrower than the 0.5 between the test speeds and the threshold
        // of 15, so rounding cannot put a case on the wrong side.
        Assert.InRange(Controller.curAngleSpd, degreesPerSecond - 0.2f, degreesPerSecond + 0.2f);
        Assert.Equal(drifts, Controller.InertiaDirection != Vector2.zero);
        // A target speed of 0 means the drift dies away; 6 means it carries on at that pace.
        if (drifts) Assert.Equal(driftsTo, Controller.targetAngleSpd);
    }

    [Fact]
    public void A_pinch_stays_within_its_overshoot_and_springs_back_when_the_fingers_lift()
    {
        Settle(focus: 2);
        galaxy.Host.StepSeconds(1.2);
        var min = Controller.minDistance;
        var max = Controller.maxDistacne;
        var input = galaxy.Host.Input;

        // One finger first, so the gesture may drag and its end brings the distance back.
        input.TouchDown(0, 900, 540);
        galaxy.Host.Step();
        input.TouchDown(1, 1000, 540);
        galaxy.Host.Step();
        // The first spread of 100 matches the fingers' current places at 900 and 1000, so the
        // pinch begins without a jump. Spreading brings the camera closer until it is held at 0.8
        // of the minimum.
        for (var spread = 100; spread <= 1800; spread += 100)
        {
            input.TouchDown(0, 950 - spread / 2f, 540);
            input.TouchDown(1, 950 + spread / 2f, 540);
            galaxy.Host.Step();
        }
        Assert.Equal(0.8f * min, Controller.targetDistance, 3);
        // Closing the fingers moves the camera away. The sweep starts wide to have enough travel
        // to reach the other limit, 1.5 times the maximum.
        for (var spread = 4000; spread >= 20; spread -= 100)
        {
            input.TouchDown(0, 950 - spread / 2f, 540);
            input.TouchDown(1, 950 + spread / 2f, 540);
            galaxy.Host.Step();
        }
        Assert.Equal(1.5f * max, Controller.targetDistance, 3);
        input.TouchUp(1);
        input.TouchUp(0);
        galaxy.Host.Step(2);
        // Both overshoots last only as long as the gesture; once the fingers are up the target is
        // back in the normal range.
        Assert.InRange(Controller.targetDistance, min, max);
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(24, true)]
    public void A_twist_rolls_the_camera_only_past_twenty_degrees(int degrees, bool rolls)
    {
        Settle(focus: 2);
        galaxy.Host.StepSeconds(1.2);
        var input = galaxy.Host.Input;
        var centre = new Vector2(960, 540);

        // Puts two fingers on opposite sides of the centre, 200 pixels out. They stay 400 apart at
        // every angle, so the gesture is a pure twist with no pinch in it.
        void Fingers(float angle)
        {
            var r = angle * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(r), MathF.Sin(r)) * 200;
            input.TouchDown(0, centre.x - d.x, centre.y - d.y);
            input.TouchDown(1, centre.x + d.x, centre.y + d.y);
        }

        Fingers(0);
        galaxy.Host.Step();
        // Taken once both fingers are down, so only the twist itself can change it.
        var roll = Controller.transform.eulerAngles.z;
        // One degree a frame, as a hand would turn, so the threshold is crossed by the accumulated
        // angle and not by one large jump.
        for (var a = 1; a <= degrees; a++)
        {
            Fingers(a);
            galaxy.Host.Step();
        }

        Assert.Equal(rolls, Controller.IsTwisting);
        // DeltaAngle takes the short way round, so a roll from 359 to 1 counts as 2 degrees. Less
        // than half a degree is put down to noise.
        Assert.Equal(rolls, Mathf.Abs(Mathf.DeltaAngle(roll, Controller.transform.eulerAngles.z)) > 0.5f);
        input.TouchUp(0);
        input.TouchUp(1);
    }
}
