/*
 * Checks how screen pixels map to design units. The root is always 1080 units high, so the scale
 * is screen height / 1080 and the root's width is screen width / scale. SetScreenSize drives it
 * all: it updates the root, raises ScreenResized, and through the views sized from the root moves
 * the children that have Relations.
 */
namespace Gui.Tests;

public sealed class ScalingTests : GuiFixture
{
    /// <summary>
    /// For 1024 x 768 the scale is 768 / 1080 = 0.7111 and the width 1024 / 0.7111 = 1440.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1)] // 16:9
    [InlineData(1280, 720, 1920, 0.6667)] // 16:9, smaller window
    [InlineData(1024, 768, 1440, 0.7111)] // 4:3
    [InlineData(2520, 1080, 2520, 1)] // 21:9
    [InlineData(2400, 1080, 2400, 1)]
    public void Root_is_always_1080_units_high(int screenW, int screenH, float rootW, float scale)
    {
        Root.SetScreenSize(screenW, screenH);

        Assert.Equal(1080, Root.Height, 2);
        Assert.Equal(rootW, Root.Width, 1);
        Assert.Equal(scale, Root.ContentScaleFactor, 3);
    }

    [Fact]
    public void Every_new_screen_size_is_announced_once_after_the_root_took_it()
    {
        var seen = new List<(int, int, float)>();
        // The handler reads the root while the event is being raised, so the values seen show that
        // the new size was already in place.
        Action record = () => seen.Add((Root.ScreenWidth, Root.ScreenHeight, Root.Width));
        Root.ScreenResized += record;
        try
        {
            Root.SetScreenSize(1920, 1080);
            Root.SetScreenSize(2560, 1080);
            Root.SetScreenSize(2560, 1080);
            Root.SetScreenSize(0, 1080);
            Root.SetScreenSize(1024, 768);
        }
        finally
        {
            // Taken off even when a call above throws, so the handler cannot go on recording in
            // later tests.
            Root.ScreenResized -= record;
        }

        // The fixture's 1920x1080 again, a repeat and a zero width change nothing.
        Assert.Equal([(2560, 1080, 2560f), (1024, 768, 1440f)], seen);
    }

    [Fact]
    public void Resize_recomputes_scale_and_moves_related_children()
    {
        var view = new GComponent();
        Root.AddChild(view);
        view.SetSize(Root.Width, Root.Height);
        var centred = new GGraph { Relations = RelationType.Center | RelationType.Middle };
        centred.SetSize(200, 100);
        centred.SetXY(860, 490);
        var stretched = new GGraph { Relations = RelationType.Width };
        stretched.SetSize(1920, 10);
        var rightEdge = new GGraph { Relations = RelationType.Right };
        rightEdge.SetXY(1820, 0);
        view.AddChild(centred);
        view.AddChild(stretched);
        view.AddChild(rightEdge);

        Root.SetScreenSize(1024, 768);
        // The view has no Relations, so it is resized by hand, and this is what moves its
        // children. The width falls by 480, from 1920 to 1440: the centred box moves by half of
        // that, 860 to 620, and the right-hand one by all of it, 1820 to 1340.
        view.SetSize(Root.Width, Root.Height);

        Assert.Equal(620, centred.X, 2); // (1440 - 200) / 2
        Assert.Equal(490, centred.Y, 2);
        Assert.Equal(1440, stretched.Width, 2);
        Assert.Equal(1340, rightEdge.X, 2);
        // On screen the centred box keeps the middle of the 1024-pixel window.
        var r = centred.ScreenRect;
        Assert.Equal(512, r.X + r.Width / 2, 1);
        Assert.Equal(384, r.Y + r.Height / 2, 1);
    }

    [Fact]
    public void A_narrower_view_centred_on_a_wide_screen_leaves_bars_that_take_no_hits()
    {
        Root.SetScreenSize(2520, 1080); // 21:9, wider than 13:6
        // Opaque lets the view take hits itself, as it has no children to be hit.
        var view = new GComponent { Opaque = true };
        view.SetSize(MathF.Min(Root.Width, 2340), 1080);
        Root.AddChild(view);
        view.Center();

        // The scale is 1, so the bars are (2520 - 2340) / 2 = 90 pixels each; x 45 and x 2475 fall
        // within them.
        Assert.Equal(90, view.ScreenRect.X, 1);
        Assert.Equal(2340, view.ScreenRect.Width, 1);
        Assert.Null(Root.HitTestScreen(45, 500));
        Assert.Same(view, Root.HitTestScreen(100, 500));
        Assert.Null(Root.HitTestScreen(2475, 500));
    }

    [Fact]
    public void Drawing_scales_design_units_to_pixels()
    {
        Root.SetScreenSize(960, 540);
        var box = new GGraph { Shape = GraphShape.Rect, FillColor = Rgba.Black };
        box.SetXY(100, 200);
        box.SetSize(300, 100);
        Root.AddChild(box);
        var painter = new RecordingPainter();

        Root.Render(painter);

        // 540 / 1080 gives a scale of 0.5, which halves position and size alike.
        Assert.Equal(["rect 50,100,150,50 #000000FF"], painter.Calls);
    }
}
