/*
 * Checks how the mouse and touch orbit cameras turn, zoom, ease back and react to blockers. Make
 * adds a camera aimed at the target and applies a test's settings before any frame runs; input is
 * then fed to the host and frames are stepped. Since each frame lasts 0.02 seconds, eased values
 * can be worked out exactly, and longer waits check where they settle. Tests often run one frame
 * before giving input, so that the camera has taken up its starting view.
 */
using Engine;
using PlanetMap;

namespace App.Tests.PlanetMap;

// The two orbit cameras around a target at the origin, on frames of one fixed step (0.02 s) each.
public sealed class OrbitCameraTests : IDisposable
{
    private const int Width = 1280, Height = 720;

    private readonly AppWorld world = new();
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height, FrameStep = 0.02 });
    private readonly Transform target = new GameObject("Target").transform;

    public void Dispose()
    {
        host.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The settings are applied after the component is added but before the first step, so the
    /// first frame already sees them.
    /// </summary>
    private T Make<T>(Action<T>? setUp = null) where T : RpgCameraBase, new()
    {
        var cam = new GameObject("Orbit").AddComponent<T>();
        cam.target = target;
        setUp?.Invoke(cam);
        return cam;
    }

    /// <summary>
    /// With both bounds at 7 there is only one allowed distance. Neither the wheel nor the Home key
    /// may move the camera, even after 40 frames of easing.
    /// </summary>
    [Fact]
    public void With_equal_distance_bounds_zoom_input_changes_nothing()
    {
        var cam = Make<SimpleRpgCamera>(c => (c.minDistance, c.maxDistance) = (7f, 7f));
        host.Step();
        Assert.Equal(7f, cam.distance);
        host.Input.Scroll(3);
        host.Input.PressKey(KeyCode.Home);
        host.Step(40);
        Assert.Equal(7f, cam.distance);
        Assert.Equal(7f, Vector3.Distance(cam.transform.position, target.position), 3);
    }

    /// <summary>
    /// From the starting distance of 5, one notch forward gives 4 and one back gives 6. The wanted
    /// distance changes within a frame, while the real one eases towards it over the next 100
    /// frames, or 2 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(-1f, 6f)]
    public void The_wheel_zooms_by_one_step_within_the_bounds(float notches, float wanted)
    {
        var cam = Make<SimpleRpgCamera>();
        host.Step();
        host.Input.Scroll(notches);
        host.Step();
        Assert.Equal(wanted, cam.WantedDistance);
        host.Step(100);
        Assert.Equal(wanted, cam.distance, 3);
    }

    [Fact]
    public void Without_rotation_input_the_view_eases_to_the_origin_the_way_the_numbers_say()
    {
        var cam = Make<SimpleRpgCamera>(c => (c.allowRotation, c.originRotation) = (false, new Vector2(170f, 20f)));
        host.Step(2);
        // Moves the origin from 170 to 260 after the view has settled. The first frame then gives
        // 170 + 5.4 = 175.4, and the value keeps rising past 180 without switching to a negative
        // angle.
        cam.originRotation.x += 90f;
        host.Step();
        // 3 per second for 0.02 s: 6 % of what is left, the long way past 180 with no wrapping.
        Assert.Equal(170f + 90f * 0.06f, cam.InputRotation.x, 3);
        host.StepSeconds(8);
        Assert.Equal(260f, cam.InputRotation.x, 2);
        Assert.Equal(260f, cam.transform.eulerAngles.y, 1);
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 2.75f)]
    public void The_RPG_style_pulls_in_only_for_blockers_on_its_layers(bool blockDefault, float distance)
    {
        // A wall whose near face is 2.95 units behind the target, between it and the camera (which looks along +z);
        // the camera keeps 0.2 in front of it.
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 0.1f);
        wall.transform.position = new Vector3(0f, 0f, -3f);
        // The wall stays on the Default layer. A mask of 0 matches no layer, so the camera keeps
        // its distance of 5; with Default in the mask it moves in to 2.95 - 0.2 = 2.75.
        var cam = Make<SimpleRpgCamera>(c => c.collisionLayers = blockDefault ? LayerMask.GetMask("Default") : 0);
        host.Step(10);
        Assert.Equal(distance, cam.distance, 2);
    }

    [Fact]
    public void A_held_button_on_an_uncontrollable_camera_neither_turns_nor_eases_back()
    {
        var cam = Make<SimpleRpgCamera>(c => c.originRotation = new Vector2(40f, 10f));
        host.Step();
        // The origin is moved away only after the view has settled at 40 and 10. Any easing back
        // would then show up as a change, just as turning by the drag would.
        cam.originRotation = new Vector2(-60f, 0f);
        cam.Controllable = false;
        host.Input.MovePointer(600, 300);
        host.Input.PressButton(1);
        host.Step();
        var before = cam.transform.rotation;
        for (var i = 0; i < 10; i++)
        {
            host.Input.MovePointer(600 + i * 20, 300);
            host.Step();
        }
        Assert.Equal(new Vector2(40f, 10f), cam.InputRotation);
        Assert.Equal(before, cam.transform.rotation);
    }

    /// <summary>
    /// Both buttons turn the view while held: 40 + 15 x 3 = 85. They differ after release, where
    /// the right button's heading stays and the left one's returns to the origin's 40.
    /// </summary>
    [Theory]
    [InlineData(1, 85f)]
    [InlineData(0, 40f)]
    public void A_right_drag_keeps_the_view_turned_a_left_drag_eases_back(int button, float headingAfter)
    {
        var cam = Make<SimpleRpgCamera>(c => c.originRotation = new Vector2(40f, 10f));
        // The pointer is put in place and a frame is run before the press, so that this first jump
        // is not taken for part of the drag.
        host.Input.MovePointer(600, 300);
        host.Step();
        host.Input.PressButton(button);
        host.Step();
        // 150 pixels right: Mouse X gives 15, times 3.
        host.Input.MovePointer(750, 300);
        host.Step();
        Assert.Equal(85f, cam.InputRotation.x, 3);
        host.Input.ReleaseButton(button);
        host.StepSeconds(6);
        Assert.Equal(headingAfter, cam.InputRotation.x, 2);
    }

    [Fact]
    public void The_second_finger_only_measures_and_the_distance_follows_from_the_next_step()
    {
        // The wide bounds keep the result from being clamped, and switching rotation off keeps the
        // fingers from turning the view.
        var cam = Make<MobileSimpleRpgCamera>(c => (c.minDistance, c.maxDistance, c.allowRotation) = (0f, 1000f, false));
        host.Step();
        host.Input.TouchDown(0, 500, 300);
        host.Step();
        host.Input.TouchDown(1, 600, 300);
        host.Step();
        // The fingers are now 100 pixels apart, but there is no earlier spread to compare with, so
        // the wanted distance is still 5.
        Assert.Equal(5f, cam.WantedDistance);
        // A second TouchDown with the same finger number moves that finger, which makes the spread
        // 150.
        host.Input.TouchDown(1, 650, 300);
        host.Step();
        // The fingers spread by 50 pixels: wanted -= (100 - 150) x 1.
        Assert.Equal(55f, cam.WantedDistance, 3);
    }

    [Fact]
    public void Without_rotation_the_touch_camera_holds_while_touched_and_eases_once_let_go()
    {
        var cam = Make<MobileSimpleRpgCamera>(c => (c.allowRotation, c.originRotation) = (false, new Vector2(30f, 10f)));
        host.Step();
        host.Input.TouchDown(0, 500, 300);
        host.Step();
        // The new origin is 90 degrees away, yet 20 frames with the finger down must not move the
        // view towards it. Easing starts only after the touch ends.
        cam.originRotation = new Vector2(120f, 10f);
        host.Step(20);
        Assert.Equal(30f, cam.InputRotation.x);
        host.Input.TouchUp(0);
        host.StepSeconds(8);
        Assert.Equal(120f, cam.InputRotation.x, 2);
    }

    /// <summary>
    /// A move of 20 pixels turns the view by 60, or 3 for each pixel. The origin's heading is 0, so
    /// still reading 60 three seconds after release shows that the view is kept.
    /// </summary>
    [Fact]
    public void One_finger_turns_the_touch_camera_and_keeps_the_view()
    {
        var cam = Make<MobileSimpleRpgCamera>(c => c.originRotation = new Vector2(0f, 10f));
        host.Input.TouchDown(0, 500, 300);
        host.Step(2);
        host.Input.TouchDown(0, 520, 300);
        host.Step();
        Assert.Equal(60f, cam.InputRotation.x, 3);
        host.Input.TouchUp(0);
        host.StepSeconds(3);
        Assert.Equal(60f, cam.InputRotation.x, 3);
    }

    [Fact]
    public void The_top_down_style_fades_a_blocker_and_brings_it_back()
    {
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 0.1f);
        wall.transform.position = new Vector3(0f, 0f, -3f);
        // The reference to the renderer's material is held so the test can watch its alpha while
        // the camera changes it.
        var material = wall.AddComponent<MeshRenderer>().material;
        var cam = Make<SimpleRpgCamera>(c => (c.collisionStyle, c.collisionLayers) = (CameraCollisionStyle.TopDown, LayerMask.GetMask("Default")));
        host.StepSeconds(2);
        Assert.Equal(0.15f, material.color.a, 2);
        // This style makes the blocker see-through and leaves the distance alone, unlike the RPG
        // style, which moves the camera in.
        Assert.Equal(5f, cam.distance);
        // Moved 50 units aside, the 10-unit-wide wall no longer stands between camera and target,
        // and its alpha must return to exactly 1.
        wall.transform.position = new Vector3(50f, 0f, -3f);
        host.StepSeconds(4);
        Assert.Equal(1f, material.color.a);
    }
}
