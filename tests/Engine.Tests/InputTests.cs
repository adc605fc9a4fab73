/*
 * Feeds simulated pointer, button, key, finger, scroll and text events to a headless host and
 * reads them back through the static Input class. An injected event is read after the next Step.
 * Presses, releases, typed text and scrolling are visible for that one frame, while a held button
 * stays down until it is released.
 */
using Engine;

namespace Engine.Tests;

public class InputTests
{
    // A frame is stepped many times a second: reading the devices, pointer held or not, makes no garbage.
    [Fact]
    public void Frames_that_read_the_input_make_no_garbage()
    {
        using var host = Hosts.Fixed();
        host.Input.MovePointer(100, 20);
        // Ten frames run before measuring, so one-time allocations such as first-use setup stay
        // out of the count. The counter covers the current thread only.
        host.Step(10);
        var idle = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        var idleGarbage = GC.GetAllocatedBytesForCurrentThread() - idle;
        host.Input.PressButton(0);
        // The frames around the press itself are also left out; only steady holding is measured.
        host.Step(10);
        var held = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        var heldGarbage = GC.GetAllocatedBytesForCurrentThread() - held;

        Assert.Equal(0, idleGarbage);
        Assert.Equal(0, heldGarbage);
    }

    [Fact]
    public void Buttons_and_keys_report_presses_and_releases_for_one_frame()
    {
        using var host = Hosts.Fixed();
        host.Input.MovePointer(100, 20);
        host.Input.PressButton(0);
        host.Input.PressKey(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        // Pixels from the bottom-left: 720 - 20.
        Assert.True(Input.mousePosition == new Vector3(100, 700, 0));
        // In the second frame the button is still held, but its press is no longer new.
        host.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        host.Input.ReleaseButton(0);
        host.Input.ReleaseKey(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        // Nothing counts as held in the very frame that reports the release.
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void The_left_button_acts_as_a_finger()
    {
        using var host = Hosts.Fixed();
        var phases = new List<TouchPhase>();
        host.Input.MovePointer(10, 10);
        host.Input.PressButton();
        host.Step();
        phases.Add(Input.GetTouch(0).phase);
        host.Step();
        phases.Add(Input.GetTouch(0).phase);
        host.Input.MovePointer(30, 10);
        host.Step();
        phases.Add(Input.GetTouch(0).phase);
        // The pointer went from x 10 to x 30 since the previous frame, hence 20.
        Assert.Equal(20, Input.GetTouch(0).deltaPosition.x);
        host.Input.ReleaseButton();
        host.Step();
        phases.Add(Input.GetTouch(0).phase);
        host.Step();
        // The Ended phase was visible for one frame; after it the touch is gone.
        Assert.Equal(0, Input.touchCount);
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
    }

    [Fact]
    public void Injected_fingers_give_two_touches_for_pinches()
    {
        using var host = Hosts.Fixed();
        host.Input.TouchDown(0, 100, 100);
        host.Input.TouchDown(1, 200, 100);
        host.Step();
        Assert.Equal(2, Input.touchCount);
        // A second TouchDown for a finger already down moves it, here from x 200 to 250. It
        // reports Moved, not another Began, and the other finger stays Stationary.
        host.Input.TouchDown(1, 250, 100);
        host.Step();
        Assert.Equal(TouchPhase.Moved, Input.touches.Single(t => t.fingerId == 1).phase);
        Assert.Equal(TouchPhase.Stationary, Input.touches.Single(t => t.fingerId == 0).phase);
        host.Input.TouchUp(0);
        host.Input.TouchUp(1);
        host.Step();
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Ended, t.phase));
    }

    [Fact]
    public void Typed_text_and_scroll_last_one_frame()
    {
        using var host = Hosts.Fixed();
        // The last character is outside ASCII and must arrive unchanged with the others.
        host.Input.Type("ab中");
        host.Input.Scroll(2);
        host.Step();
        Assert.Equal("ab中", Input.inputString);
        Assert.Equal(2, Input.mouseScrollDelta.y);
        host.Step();
        Assert.Equal("", Input.inputString);
        Assert.Equal(0, Input.mouseScrollDelta.y);
    }
}
