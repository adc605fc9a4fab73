/*
 * Renders components in painting mode on a headless host and reads the drawing commands that the
 * engine's 2D layer recorded in Draw2D.Commands. A command whose Target is null went to the
 * screen; any other went into that render texture. Tests either call Root.Render with an
 * EnginePainter or let host.Step draw the frame, and the host has to exist before either.
 */
using Engine;
using ERect = Engine.Rect;

namespace Gui.Tests.Painting;

// Painting mode draws a subtree into a render texture of the engine's 2D layer, then that texture onto the screen.
public sealed class PaintingModeTests : GuiFixture
{
    /// <summary>
    /// At 1920 x 1080 one design unit is one pixel, so the rectangles expected below are plain
    /// design coordinates.
    /// </summary>
    private static HeadlessHost Host() =>
        new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080, ConsoleLog = false });

    // A 200 x 100 component at (300, 200) holding a red box at (20, 10) in it.
    private static GComponent Painted(GComponent parent)
    {
        var holder = new GComponent();
        holder.SetXY(300, 200);
        holder.SetSize(200, 100);
        var box = new GGraph { Shape = GraphShape.Rect, FillColor = new Rgba(255, 0, 0) };
        box.SetXY(20, 10);
        box.SetSize(50, 40);
        holder.AddChild(box);
        parent.AddChild(holder);
        holder.EnterPaintingMode();
        return holder;
    }

    [Fact]
    public void The_subtree_is_drawn_into_a_texture_that_is_drawn_in_its_place()
    {
        using var host = Host();
        var holder = Painted(Root);

        Root.Render(new EnginePainter());

        var target = Assert.IsType<RenderTexture>(holder.PaintedTexture!.Native);
        Assert.Equal((200, 100), (target.width, target.height));
        // Commands without width are left out, so that Single sees just the red box.
        var inside = Draw2D.Commands.Where(c => ReferenceEquals(c.Target, target) && c.Rect.width > 0).ToList();
        // The box is at (20, 10), its place within the holder, because the texture starts at the
        // holder's corner. The holder's own (300, 200) appears only in the screen command.
        Assert.Equal((DrawKind2D.Rect, new ERect(20, 10, 50, 40)), (inside.Single().Kind, inside.Single().Rect));
        var onScreen = Draw2D.Commands.Single(c => c.Target is null);
        Assert.Equal((DrawKind2D.Texture, new ERect(300, 200, 200, 100)), (onScreen.Kind, onScreen.Rect));
        Assert.Same(target, onScreen.Texture);
    }

    [Fact]
    public void The_blur_filter_softens_the_painted_texture()
    {
        using var host = Host();
        var holder = Painted(Root);
        holder.Filter = new BlurFilter(2);

        Root.Render(new EnginePainter());

        var onScreen = Draw2D.Commands.Where(c => c.Target is null).ToList();
        // A blur shows up as several screen draws of the same texture, at least one of them
        // shifted from x 300 and translucent.
        Assert.True(onScreen.Count > 1, "no blurred copies");
        Assert.All(onScreen, c => Assert.Same(holder.PaintedTexture!.Native, c.Texture));
        Assert.Contains(onScreen, c => c.Rect.x != 300 && c.Color.a < 1);
    }

    [Fact]
    public void Clips_around_a_painted_component_still_hold_after_it()
    {
        using var host = Host();
        // The clip ends at x 400 while the holder spans 300 to 500, so the clip really cuts the
        // painted picture.
        var clipper = new GComponent { ClipChildren = true };
        clipper.SetSize(400, 1000);
        Root.AddChild(clipper);
        Painted(clipper);
        var after = new GGraph { Shape = GraphShape.Rect, FillColor = new Rgba(0, 0, 255) };
        after.SetSize(10, 10);
        clipper.AddChild(after);

        Root.Render(new EnginePainter());

        var screen = Draw2D.Commands.Where(c => c.Target is null).ToList();
        Assert.Equal([DrawKind2D.Texture, DrawKind2D.Rect], screen.Select(c => c.Kind));
        Assert.All(screen, c => Assert.Equal(new ERect(0, 0, 400, 1000), c.Clip));
        // Inside the texture there must be no clip: the clipper's rectangle is in screen
        // coordinates and would cut the wrong part there. It has to come back for the texture
        // itself and for the blue box drawn after it.
        Assert.All(Draw2D.Commands.Where(c => c.Target is not null), c => Assert.Null(c.Clip));
    }

    [Fact]
    public void The_texture_is_reused_while_its_size_stays_and_freed_when_no_longer_used()
    {
        using var host = Host();
        // Read for its effect alone: this test never calls Root.Render and leaves the drawing to
        // host.Step.
        _ = Stage.Instance;
        var holder = Painted(Root);
        host.Step();
        var first = holder.PaintedTexture!.Native as RenderTexture;
        host.Step();
        Assert.Same(first, holder.PaintedTexture!.Native);

        holder.SetSize(120, 60);
        host.Step();
        var second = Assert.IsType<RenderTexture>(holder.PaintedTexture!.Native);
        Assert.Equal((120, 60), (second.width, second.height));
        // The old texture is checked only after one more step, so it may outlive the frame in
        // which its successor is made.
        host.Step();
        // The engine object is tested as a bool, which tells whether it is still alive; the
        // variable itself still holds a reference.
        Assert.False(first, "the texture of the old size is still alive");
        Assert.Same(second, holder.PaintedTexture!.Native);
    }

    [Fact]
    public void Leaving_painting_mode_draws_the_subtree_directly_again()
    {
        using var host = Host();
        var holder = Painted(Root);
        holder.LeavePaintingMode();

        Root.Render(new EnginePainter());

        Assert.Null(holder.PaintedTexture);
        var drawn = Assert.Single(Draw2D.Commands);
        // With no texture between, the box lands at 300 + 20 and 200 + 10, and it is the only
        // command.
        Assert.Equal((DrawKind2D.Rect, new ERect(320, 210, 50, 40), null), (drawn.Kind, drawn.Rect, drawn.Target));
    }
}
