/*
 * Feeds pointer, wheel, key, touch and replay input to a headless host and checks both the polled
 * Input state and the gestures raised from it. Input calls made between frames take effect on the
 * next Step, so each test queues input, steps, then looks. Start prepares the host and a
 * TouchGesture whose events Seen records in order. Mouse actions appear as simulated fingers: the
 * left button as one, the right button and the wheel as two.
 */
using Engine;
using Engine.EventSystems;
using Engine.Gestures;

namespace Engine.Tests;

public class GestureTests
{
    /// <summary>
    /// Keeps two lists in step: the name and the gesture of one event share an index, and Last
    /// relies on that.
    /// </summary>
    private sealed class Seen
    {
        public readonly List<string> Events = [];
        public readonly List<Gesture> Gestures = [];

        public Seen(TouchGesture g)
        {
            g.On_TouchStart += e => Add("start", e);
            g.On_Drag += e => Add("drag", e);
            g.On_TouchUp += e => Add("up", e);
            g.On_SimpleTap += e => Add("tap", e);
            g.On_PinchIn += e => Add("pinchIn", e);
            g.On_PinchOut += e => Add("pinchOut", e);
            g.On_Twist += e => Add("twist", e);
            g.On_TwoFingerDrag += e => Add("pan", e);
        }

        private void Add(string name, Gesture g)
        {
            Events.Add(name);
            Gestures.Add(g);
        }

        /// <summary>
        /// A name that was never recorded gives index -1 and throws, so asking for a missing event
        /// fails the test.
        /// </summary>
        public Gesture Last(string name) => Gestures[Events.LastIndexOf(name)];
    }

    private static (HeadlessHost Host, Seen Seen) Start()
    {
        var host = Hosts.Fixed(0.02);
        var seen = new Seen(new GameObject("gestures").AddComponent<TouchGesture>());
        // One frame runs before any input, so the component is already updating when the first
        // press arrives. The caller takes over the host and disposes it.
        host.Step();
        return (host, seen);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_still_a_click()
    {
        using var host = Hosts.Fixed();
        host.Input.MovePointer(50, 50);
        host.Input.PressButton(0);
        // Both changes are queued before the frame. The release is held back, so the first frame
        // shows the button going down, the second shows it going up, and the third shows nothing.
        host.Input.ReleaseButton(0);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        host.Step();
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    // pixels moved in one frame, frames held between press and release (0.02 s each; 14 is exactly 0.3 s), tap?
    [InlineData(0f, 1, true)]
    [InlineData(0.04f, 5, true)]
    [InlineData(0.05f, 5, false)]
    [InlineData(3f, 2, false)]
    [InlineData(0f, 13, true)]
    [InlineData(0f, 14, false)]
    public void ATapIsALiftWithinTheTimeWithoutADrag(float moved, int framesHeld, bool tap)
    {
        var (host, seen) = Start();
        using var _ = host;
        host.Input.MovePointer(100, 100);
        host.Input.PressButton();
        host.Step();
        host.Input.MovePointer(100 + moved, 100);
        // The pointer moves only in the first of these frames. The lift comes one frame after
        // them, so 13 held frames make 0.28 s and still tap, while 14 make 0.3 s and do not.
        host.Step(framesHeld);
        host.Input.ReleaseButton();
        host.Step();
        Assert.Equal(tap, seen.Events.Contains("tap"));
        // A movement of exactly 0.05 pixels already counts as a drag, and that alone rules out the
        // tap, however short the press.
        Assert.Equal(moved >= 0.05f && framesHeld > 0, seen.Events.Contains("drag"));
        Assert.Equal("start", seen.Events[0]);
        Assert.Contains("up", seen.Events);
    }

    [Fact]
    public void A_tap_picks_the_object_under_it()
    {
        var (host, seen) = Start();
        using var _ = host;
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // The camera looks along positive z at the cube on the origin, with the pointer at
        // mid-height of the view, so the ray under the pointer meets the cube.
        camera.transform.position = new Vector3(0, 0, -10);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        host.Input.MovePointer(640, 360);
        host.Input.PressButton();
        host.Input.ReleaseButton();
        // Two frames are needed because the release queued with the press is only seen in the
        // second.
        host.Step(2);
        Assert.Same(cube, seen.Last("tap").pickedObject);
    }

    /// <summary>
    /// A notch is worth 30. The direction picks the event and the delta stays positive, so two
    /// notches back give pinchIn with 60.
    /// </summary>
    [Theory]
    [InlineData(1f, "pinchOut", 30f)]
    [InlineData(-2f, "pinchIn", 60f)]
    public void The_wheel_pinches_with_a_delta(float notches, string expected, float delta)
    {
        var (host, seen) = Start();
        using var _ = host;
        host.Input.MovePointer(640, 360);
        host.Input.Scroll(notches);
        host.Step();
        // The first frame puts the two fingers down and only records them.
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).phase);
        Assert.Empty(seen.Events);
        host.Step();
        Assert.Equal([expected], seen.Events);
        Assert.Equal(delta, seen.Last(expected).deltaPinch, 3);
        Assert.Equal(0, seen.Last(expected).twistAngle);
        // Resting, the fingers lift again.
        host.StepSeconds(0.3);
        Assert.Equal(0, Input.touchCount);
        // The simulated fingers go down and up like real ones, but that must not be taken for a
        // tap or a pan.
        Assert.DoesNotContain("tap", seen.Events);
        Assert.DoesNotContain("pan", seen.Events);
    }

    [Fact]
    public void A_right_button_drag_is_a_two_finger_pan()
    {
        var (host, seen) = Start();
        using var _ = host;
        host.Input.MovePointer(300, 300);
        host.Input.PressButton(1);
        // The fingers have to be down for a frame before a movement can be measured from where
        // they started.
        host.Step();
        Assert.True(Input.GetMouseButton(1));
        Assert.Equal(2, Input.touchCount);
        host.Input.MovePointer(340, 290);
        host.Step();
        var pan = seen.Last("pan");
        // Input positions count down from the top while gestures count up from the bottom, so
        // moving from 300 to 290 gives +10.
        Assert.True(pan.deltaPosition == new Vector2(40, 10));
        Assert.Equal(2, pan.fingerCount);
        Assert.DoesNotContain("pinchIn", seen.Events);
        Assert.DoesNotContain("twist", seen.Events);
        host.Input.ReleaseButton(1);
        host.Step();
        // Lifted fingers stay listed for one frame as Ended and are gone in the next.
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Ended, t.phase));
        host.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.DoesNotContain("tap", seen.Events);
    }

    [Fact]
    public void Ctrl_wheel_and_the_twist_keys_twist()
    {
        var (host, seen) = Start();
        using var _ = host;
        host.Input.MovePointer(640, 360);
        host.Input.PressKey(KeyCode.LeftControl);
        host.Input.Scroll(1);
        // The first frame puts the fingers down and the second turns them by 15 degrees for the
        // one notch. The next scroll finds them still down, so a single frame gives -30.
        host.Step(2);
        Assert.Equal(15f, seen.Last("twist").twistAngle, 3);
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(-30f, seen.Last("twist").twistAngle, 3);
        // With Ctrl held the wheel twists instead of pinching, so no pinch may appear beside it.
        Assert.DoesNotContain("pinchOut", seen.Events);
        host.Input.ReleaseKey(KeyCode.LeftControl);
        host.Input.PressKey(KeyCode.E);
        host.Step(10);
        host.Input.ReleaseKey(KeyCode.E);
        // Turning right is clockwise: 90 degrees a second, 0.02 s a frame.
        Assert.Equal(-1.8f, seen.Last("twist").twistAngle, 3);
        Assert.True(seen.Events.Count(e => e == "twist") >= 10);
    }

    [Fact]
    public void Mouse_axes_follow_the_pointer_and_wheel()
    {
        using var host = Hosts.Fixed();
        host.Input.MovePointer(100, 100);
        host.Step();
        host.Input.MovePointer(130, 80);
        host.Input.Scroll(-1);
        host.Step();
        // A pixel is worth 0.1 on the axes: 30 pixels right give 3, and 20 pixels up give 2.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        // Up the screen is positive.
        Assert.Equal(2f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(-0.1f, Input.GetAxis("Mouse ScrollWheel"), 4);
        host.Step();
        // An axis holds the movement of one frame only, so it returns to 0 when the pointer rests.
        // A name that is not a known axis throws.
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
    }

    [Fact]
    public void The_event_system_asks_the_interfaces_over_the_scene()
    {
        using var host = Hosts.Fixed();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        Assert.Same(events, EventSystem.current);
        // Kept in a variable because the same delegate is needed again to remove the test.
        Func<Vector3, bool> panel = p => p.x < 200;
        EventSystem.AddPointerTest(panel);
        host.Input.MovePointer(100, 100);
        host.Step();
        Assert.True(events.IsPointerOverGameObject());
        host.Input.MovePointer(300, 100);
        host.Step();
        Assert.False(events.IsPointerOverGameObject());
        EventSystem.RemovePointerTest(panel);
        // Returns to the spot where the panel answered yes before, so a no here shows that its
        // test is gone.
        host.Input.MovePointer(100, 100);
        host.Step();
        Assert.False(events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_replay_drives_a_drag_frame_by_frame()
    {
        var (host, seen) = Start();
        using var _ = host;
        // Each line starts with the frame it belongs to. Several lines may share a frame, and a
        // frame without lines, such as 5, still plays, which makes seven in all.
        var replay = InputReplay.Parse("""
            # a drag to the right, then a quick tap
            1 move 100 100
            1 press
            2 move 120 100
            3 move 140 100
            4 release 0
            6 press
            6 release
            7 keydown Q
            """);
        host.Play(replay);
        Assert.True(replay.Finished);
        Assert.Equal(7, replay.FramesPlayed);
        // The quick tap's release is latched into the frame after its press.
        Assert.Equal(["start", "drag", "drag", "up", "start", "up", "tap"], seen.Events);
        Assert.True(Input.GetKey(KeyCode.Q));
        host.Step();
        // Once played, the host's own input counts again.
        host.Input.ReleaseKey(KeyCode.Q);
        host.Step();
        Assert.False(Input.GetKey(KeyCode.Q));
    }

    [Theory]
    [InlineData("0 press", "line 1")]
    [InlineData("1 move 5", "line 1")]
    [InlineData("2 press\n1 release", "line 2")]
    [InlineData("1 press 7", "button")]
    [InlineData("1 keydown Banana", "KeyCode")]
    [InlineData("1 jump", "events are")]
    [InlineData("1 scroll NaN", "number")]
    public void A_bad_replay_line_says_where_and_why(string text, string expected)
    {
        // The second argument is only a name for the messages, and no such file is read.
        var e = Assert.Throws<FormatException>(() => InputReplay.Parse(text, "drag.replay"));
        Assert.Contains("drag.replay", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_replay_file_is_a_format_error_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".replay");
        // Callers meet one exception type whether the replay is missing or malformed.
        var e = Assert.Throws<FormatException>(() => InputReplay.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Theory]
    // fingers down, then: button 0 held, button 1 held
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void FingersOnATouchScreenAreReportedAsPointerButtons(int fingers, bool button0, bool button1)
    {
        using var host = Hosts.Fixed();
        // The fingers land at x 100 and 200, so two of them put the pointer at 150. Their y of 100
        // from the top reads as 620 from the bottom.
        for (var i = 0; i < fingers; i++) host.Input.TouchDown(i, 100 + 100 * i, 100);
        host.Step();
        Assert.Equal((button0, button1), (Input.GetMouseButton(0), Input.GetMouseButton(1)));
        // Two fingers press button 1 alone. Button 0 must not go down as well, and the same
        // pairing holds for the release.
        Assert.Equal((button0, button1), (Input.GetMouseButtonDown(0), Input.GetMouseButtonDown(1)));
        // The pointer stands between the fingers.
        Assert.True(Input.mousePosition == new Vector3(100 + 50 * (fingers - 1), 620, 0));
        for (var i = 0; i < fingers; i++) host.Input.TouchUp(i);
        host.Step();
        Assert.Equal((button0, button1), (Input.GetMouseButtonUp(0), Input.GetMouseButtonUp(1)));
    }
}
