/*
 * Opens dialogs in a UIWorld, changes the host's screen size, runs one frame so the layout can
 * follow, and compares the parts' ScreenRect with the new window in pixels. AssertCentred does the
 * shared check. One test makes a single resize from 1280 x 720 for each size; the other makes
 * several in a row on two open dialogs and then disposes one.
 */
using Gui;

namespace App.Tests.UI;

// Screens and dialogs follow the window: after every resize the view fills the height, spans the
// width the window allows, and its centred parts sit in the middle of the window.
public sealed class ResizeLayoutTests
{
    /// <summary>
    /// Compares the middle of the part with the middle of the window, within one pixel for
    /// rounding, then requires the whole part to lie inside. For a 960 x 540 window the middle is
    /// (480, 270).
    /// </summary>
    private static void AssertCentred(GObject part, int width, int height)
    {
        var r = part.ScreenRect;
        Assert.Equal(width / 2f, r.X + r.Width / 2, 1f);
        Assert.Equal(height / 2f, r.Y + r.Height / 2, 1f);
        Assert.True(r.X >= 0 && r.Right <= width && r.Y >= 0 && r.Bottom <= height, $"{part.Name} at {r} leaves the {width}x{height} window");
    }

    [Theory]
    [InlineData(2560, 720)]   // made wide
    [InlineData(1280, 1000)]  // made tall
    [InlineData(960, 540)]    // made small
    [InlineData(1920, 1080)]
    public void An_open_dialog_and_its_shade_follow_a_resized_window(int width, int height)
    {
        using var world = new UIWorld(1280, 720);
        var box = MessageBox.ShowAlertBox("网络连接失败，请检查网络后重试。", "提示");
        world.Step();

        world.Host.SetScreenSize(width, height);
        world.Step();

        var panel = box.Panel!;
        AssertCentred(panel.GetChild("frame")!, width, height);
        var (frame, button) = (panel.GetChild("frame")!.ScreenRect, panel.GetChild("confirmBtn")!.ScreenRect);
        Assert.True(button.X > frame.X && button.Right < frame.Right && button.Y > frame.Y && button.Bottom < frame.Bottom, $"the button at {button} is off its panel at {frame}");
        var shade = panel.GetChild("shade")!.ScreenRect;
        // The view is scaled by height / DesignHeight, so this is its greatest width in pixels. A
        // narrower window limits it to the window's own width.
        var shown = Math.Min(width, BaseUIView.MaxWidth * height / BaseUIView.DesignHeight);
        Assert.Equal(shown, shade.Width, 1f);
        Assert.Equal(height, shade.Height, 1f);
        // Space left beside the view is split evenly; when the view spans the window this is 0.
        Assert.Equal((width - shown) / 2, shade.X, 1f);
    }

    [Fact]
    public void Every_resize_lays_the_views_out_again_and_a_closed_view_is_left_alone()
    {
        using var world = new UIWorld(1280, 720);
        var gate = ParentVerificationWin.CreateWin(() => { }, null);
        var alert = MessageBox.ShowAlertBox("再试一次", "提示");
        world.Step();

        // Each size follows from the one before in the same world, so an error that builds up over
        // resizes would show.
        foreach (var (w, h) in new[] { (2000, 720), (1000, 900), (1600, 720) })
        {
            world.Host.SetScreenSize(w, h);
            world.Step();
            AssertCentred(alert.Panel!.GetChild("frame")!, w, h);
            AssertCentred(gate.Panel!.GetChild("frame")!, w, h);
        }

        // The panel is disposed directly, without closing the box through its own code. The next
        // resize must skip it and still lay out the gate.
        alert.Panel!.Dispose();
        world.Host.SetScreenSize(1280, 720);
        world.Step();
        Assert.True(alert.Panel.IsDisposed);
        AssertCentred(gate.Panel!.GetChild("frame")!, 1280, 720);
    }
}
