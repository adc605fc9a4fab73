/*
 * Checks the map camera's turning, zooming, panning and reset against a headless engine. The
 * constructor builds a scene, puts the focus on the centre and steps one frame, so a test starts
 * from a camera already in place. A test then calls the controller directly or feeds pointer,
 * button and wheel input to the host, steps frames, and reads back controller and camera. Input
 * and easing take effect as frames are stepped. The nested class wraps an instance with a coarser
 * frame step for timing that must come out exact.
 */
using Engine;
using Engine.EventSystems;
using Engine.Gestures;
using PlanetMap;

namespace App.Tests.PlanetMap;

// The map camera on a bare scene: an orthographic main camera and the 4 x 4 chunk grid's centre as the
// focus. Frames of 0.02 s give one fixed step each, so the orbit camera places the camera every frame.
public sealed class MapCameraTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private static readonly Vector3 Centre = new(100f, 0f, 100f);

    private readonly AppWorld world = new();
    private readonly HeadlessHost host;
    private readonly Camera camera;
    private readonly MapCameraConroller controller;

    /// <summary>
    /// The test runner uses this constructor; the private one lets the nested class choose another
    /// frame step.
    /// </summary>
    public MapCameraTests() : this(0.02) { }

    private MapCameraTests(double frameStep)
    {
        host = new HeadlessHost(new HostOptions { ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height, FrameStep = frameStep });
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.farClipPlane = 1500f;
        // The tagged camera comes first: the controller's life hangs on it, and destroying the
        // camera's object clears Current in the later-scene test.
        controller = MapCameraConroller.GetInstance()!;
        controller.SetOriginFocusPoint(Centre);
        host.Step();
    }

    public void Dispose()
    {
        // Reverse order of creation: the field initialiser made the world before the host.
        host.Dispose();
        world.Dispose();
    }

    private Vector3 Focus => controller.cameraFocusPoint.position;

    private Vector3 GroundUnder(float x, float yFromTop)
    {
        // Callers count y from the top, as they do for MovePointer, while the ray wants it from
        // the bottom: 480 becomes 720 - 480 = 240.
        var ray = camera.ScreenPointToRay(new Vector3(x, Height - yFromTop, 0f));
        // Solves origin.y + t * direction.y = 0, so the ray must not be horizontal. At a slant of
        // 30 it falls 0.5 per unit, and one starting at height 256 lands after t = 512.
        return ray.origin + ray.direction * (-ray.origin.y / ray.direction.y);
    }

    // A right-button drag in steps of a frame each, released at the end.
    private void Drag(float fromX, float fromY, float toX, float toY, int steps = 20)
    {
        // The pointer rests here for a frame before the press, so the press does not arrive
        // together with a jump.
        host.Input.MovePointer(fromX, fromY);
        host.Step();
        host.Input.PressButton(1);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            // 640 to 840 in 20 steps is 10 pixels a frame, and i = steps lands exactly on the end
            // point.
            host.Input.MovePointer(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
            host.Step();
        }
        host.Input.ReleaseButton(1);
        host.Step(2);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_map_opens_zoomed_out_at_a_slant_and_with_the_map_layers_drawn()
    {
        Assert.Equal(90f, camera.orthographicSize);
        Assert.Equal(LayerMask.GetMask("Terrain", "PlanetObject"), camera.cullingMask & LayerMask.GetMask("Terrain", "PlanetObject"));
        Assert.Equal("Camera Focus Point", controller.cameraFocusPoint.gameObject.name);
        Assert.Same(controller.cameraFocusPoint, controller.rpgCamera.target);
        Assert.Equal(500f, controller.rpgCamera.distance);
        Assert.Same(controller, MapCameraConroller.GetInstance());
    }

    // Heading h, slant 30, 500 units from the focus raised by 6: focus + 500 (-sin h cos 30, sin 30, -cos h cos 30) + (0, 6, 0).
    [Theory]
    [InlineData(0, 0, -206.186f, 256f, -206.186f)]
    [InlineData(1, 0, -206.186f, 256f, 406.186f)]
    [InlineData(0, 1, 406.186f, 256f, -206.186f)]
    [InlineData(2, 0, 406.186f, 256f, 406.186f)]
    public void The_camera_stands_at_its_golden_place_after_turns(int lefts, int rights, float x, float y, float z)
    {
        // The start heading is 45; a left turn adds 90 and a right turn takes 90 off. Unturned,
        // 500 * sin 45 * cos 30 = 306.186, so x = z = 100 - 306.186 = -206.186, and y = 500 * 0.5
        // + 6 = 256.
        for (var i = 0; i < lefts; i++) controller.RotateLeft();
        for (var i = 0; i < rights; i++) controller.RotateRight();
        // Turning is eased, so the place is compared only after it has had time to settle.
        host.StepSeconds(4);
        Near(new Vector3(x, y, z), camera.transform.position);
        var forward = camera.transform.forward;
        Near((Centre + new Vector3(0f, 6f, 0f) - camera.transform.position).normalized, forward, 1e-4f);
    }

    [Fact]
    public void The_first_frame_already_shows_the_start_view()
    {
        Near(new Vector3(-206.186f, 256f, -206.186f), camera.transform.position);
    }

    /// <summary>
    /// The target is the angle nearest the turned heading that equals 45 modulo 360. Three rights
    /// give 45 - 270 = -225, from which -315 is 90 away and 45 is 270 away. At exactly half a turn
    /// the higher angle wins: 225 goes to 405, not 45, and -495 to -315, not -675.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 45f, 45f)]
    [InlineData(4, 0, 405f, 405f)]
    [InlineData(0, 3, -225f, -315f)]
    [InlineData(3, 0, 315f, 405f)]
    [InlineData(0, 1, -45f, 45f)]
    [InlineData(1, 0, 135f, 45f)]
    [InlineData(2, 0, 225f, 405f)]
    [InlineData(0, 6, -495f, -315f)]
    public void A_reset_brings_the_heading_back_through_at_most_half_a_turn(int lefts, int rights, float turned, float afterReset)
    {
        for (var i = 0; i < lefts; i++) controller.RotateLeft();
        for (var i = 0; i < rights; i++) controller.RotateRight();
        Assert.Equal(turned, controller.rpgCamera.originRotation.x);
        controller.Reset();
        // Read without stepping a frame: originRotation takes the target at once, and
        // InputRotation is the value that eases after it.
        Assert.Equal(afterReset, controller.rpgCamera.originRotation.x);
        Assert.True(controller.resetting);
    }

    /// <summary>
    /// Ten notches take 6 off the size. A hundred would take it below 60 and are held there, and
    /// scrolling out from the start size has no room to go.
    /// </summary>
    [Theory]
    [InlineData(10f, 84f)]
    [InlineData(100f, 60f)]
    [InlineData(-10f, 90f)]
    public void The_wheel_pinches_the_size_within_60_and_90(float notches, float size)
    {
        host.Input.MovePointer(640, 360);
        host.Input.Scroll(notches);
        host.Step(20);
        Assert.Equal(size, camera.orthographicSize, 3);
    }

    [Fact]
    public void Zooming_back_out_stops_at_the_start_size()
    {
        host.Input.Scroll(10);
        host.Step(20);
        // The emulated fingers close at most to 20 pixels apart per gesture: two gestures.
        for (var i = 0; i < 2; i++)
        {
            host.Input.Scroll(-20);
            host.Step(20);
        }
        Assert.Equal(90f, camera.orthographicSize);
    }

    [Fact]
    public void A_pinch_on_a_panel_changes_nothing()
    {
        // Kept in a variable because the removal below needs the same delegate that was added.
        Func<Vector3, bool> panel = _ => true;
        EventSystem.AddPointerTest(panel);
        host.Input.Scroll(10);
        host.Step(20);
        Assert.Equal(90f, camera.orthographicSize);
        EventSystem.RemovePointerTest(panel);
    }

    [Fact]
    public void A_right_drag_keeps_the_ground_point_under_the_pointer()
    {
        // The grabbed point is not the focus: the camera aims 6 units above it, so the centre ray
        // lands about 10.4 units behind it.
        var grabbed = GroundUnder(640, 360);
        Drag(640, 360, 840, 480);
        Assert.NotEqual(Centre, Focus);
        Assert.Equal(0f, Focus.y);
        Near(grabbed, GroundUnder(840, 480), 0.05f);
    }

    // Screen right is world (1, 0, -1) at heading 45 and screen up is (1, 0, 1): the ground follows the
    // pointer, so the focus moves the other way until it is 50 units beyond the grid's edge.
    [Theory]
    [InlineData(100, 360, 1180, 360, -50f, 250f)]
    [InlineData(1180, 360, 100, 360, 250f, -50f)]
    [InlineData(640, 680, 640, 40, -50f, -50f)]
    [InlineData(640, 40, 640, 680, 250f, 250f)]
    public void Panning_far_stops_the_focus_beyond_the_grid_edge(float fromX, float fromY, float toX, float toY, float x, float z)
    {
        // At size 90 a pixel is 180 / 720 = 0.25 units, so 1080 pixels sideways are 270 units,
        // about 191 along each axis. The edge is 150 from the centre, and the repeated drags show
        // that the focus stays there.
        for (var i = 0; i < 4; i++) Drag(fromX, fromY, toX, toY);
        Assert.Equal(x, Focus.x, 3);
        Assert.Equal(z, Focus.z, 3);
    }

    [Fact]
    public void A_drag_on_a_panel_never_moves_the_map()
    {
        // Covers the left 400 pixels, so the drag from 200 to 380 starts and ends on the panel.
        Func<Vector3, bool> panel = p => p.x < 400;
        EventSystem.AddPointerTest(panel);
        Drag(200, 360, 380, 300);
        Assert.Equal(Centre, Focus);
        EventSystem.RemovePointerTest(panel);
    }

    [Fact]
    public void A_pointer_outside_the_screen_moves_nothing_and_the_pan_anchors_once_inside()
    {
        host.Input.MovePointer(-30, 300);
        host.Step();
        host.Input.PressButton(1);
        for (var i = 0; i < 10; i++)
        {
            host.Input.MovePointer(-30, 300 - i * 10);
            host.Step();
        }
        Assert.Equal(Centre, Focus);
        Assert.Equal(Vector3.zero, controller.mouseClickPos);
        // The button is still down. The first frame inside only sets the anchor; a shift measured
        // from outside would make the map jump.
        host.Input.MovePointer(10, 200);
        host.Step();
        Assert.Equal(Centre, Focus);
        Assert.NotEqual(Vector3.zero, controller.mouseClickPos);
    }

    [Fact]
    public void Turning_eases_the_heading_to_the_new_angle_without_wrapping()
    {
        for (var i = 0; i < 4; i++) controller.RotateLeft();
        host.StepSeconds(5);
        // 405 and not 45: the eased angle runs through the whole turn instead of folding back into
        // one circle.
        Assert.Equal(405f, controller.rpgCamera.InputRotation.x, 2);
    }

    [Fact]
    public void A_pan_held_into_a_reset_starts_afresh_after_it()
    {
        host.Input.MovePointer(640, 360);
        host.Step();
        host.Input.PressButton(1);
        host.Step();
        host.Input.MovePointer(700, 400);
        host.Step(3);
        controller.Reset();
        // The reset takes one second. The remaining time and the ten frames below show that the
        // button still held, over an unmoved pointer, does not pull the focus away by the old
        // anchor.
        host.StepSeconds(1.2);
        Assert.Equal(Centre, Focus);
        host.Step(10);
        Assert.Equal(Centre, Focus);
        host.Input.ReleaseButton(1);
        host.Step();
    }

    [Fact]
    public void A_later_scene_gets_a_new_controller()
    {
        Engine.Object.Destroy(camera.gameObject);
        // The destruction is carried out by this step; only then is Current expected to be null.
        host.Step();
        Assert.Null(MapCameraConroller.Current);
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        var again = MapCameraConroller.GetInstance();
        Assert.NotNull(again);
        Assert.NotSame(controller, again);
    }

    // A frame of a quarter second: the reset's accumulated time reaches 1 at the fourth frame exactly.
    public sealed class Reset : IDisposable
    {
        /// <summary>
        /// Held, not inherited, so that the outer tests do not run again at this frame step.
        /// </summary>
        private readonly MapCameraTests t = new(0.25);

        public void Dispose() => t.Dispose();

        [Fact]
        public void A_reset_ends_exactly_at_the_start_size_and_focus_after_one_second()
        {
            t.camera.orthographicSize = 70f;
            t.controller.cameraFocusPoint.position = new Vector3(37.3f, 0f, 211.9f);
            t.controller.Reset();
            // 3 * 0.25 = 0.75 of the second, so the reset is still under way.
            t.host.Step(3);
            Assert.True(t.controller.resetting);
            var size = t.camera.orthographicSize;
            Assert.NotEqual(90f, size);
            // Called on the controller directly: while it resets, a pinch in either direction must
            // leave the size alone.
            t.controller.On_PinchOut(new Gesture { deltaPinch = 100f });
            t.controller.On_PinchIn(new Gesture { deltaPinch = 100f });
            Assert.Equal(size, t.camera.orthographicSize);
            t.host.Step();
            Assert.False(t.controller.resetting);
            Assert.Equal(0f, t.controller.resettingTime);
            // Compared without a tolerance: the last frame has to land on the start values
            // themselves, not merely ease close to them.
            Assert.Equal(90f, t.camera.orthographicSize);
            Assert.Equal(Centre.x, t.controller.cameraFocusPoint.position.x);
            Assert.Equal(Centre.z, t.controller.cameraFocusPoint.position.z);
        }
    }
}
