/*
 * Runs the course scenes' layout, scaling and rotation components on a headless host and compares
 * positions and scales with worked numbers. The calculations StripOffsets and Factor are also
 * tested directly with tables. Panel builds a scene object linked to a GUI rectangle, which the
 * dialogue tests measure by its offsets from the parent's edges. The components work as frames
 * pass, so a test steps the host before it looks at a result.
 */
using Engine;
using Gui;

namespace App.Tests.CourseScenes;

// The course scenes' per-frame behaviours: dialogue layout, height scaling and rotation.
public sealed class CourseLayoutTests : IDisposable
{
    readonly AppWorld world = new();
    /// <summary>
    /// Not readonly, because UseScreen replaces it.
    /// </summary>
    HeadlessHost host = new(new HostOptions { ConsoleLog = false, FrameStep = 0.02 });

    public void Dispose()
    {
        host.Dispose();
        world.Dispose();
    }

    void UseScreen(int width, int height)
    {
        // The old host is disposed before the new one is made, so call this before creating scene
        // objects.
        host.Dispose();
        host = new HeadlessHost(new HostOptions { ConsoleLog = false, FrameStep = 0.02, ScreenWidth = width, ScreenHeight = height });
    }

    // A scene object standing for a panel inside a 1600 x 320 parent, 300 from its left and 40 from its right.
    static (GameObject Node, GObject Rect) Panel(string name)
    {
        var parent = new GComponent();
        parent.SetSize(1600, 320);
        var rect = new GComponent();
        // 300 + 1260 = 1560 leaves 40 of 1600 on the right, and 20 + 280 = 300 leaves 20 of 320 at
        // the bottom. The offsets therefore start as min (300, 20) and max (-40, -20).
        rect.SetXY(300, 20);
        rect.SetSize(1260, 280);
        parent.AddChild(rect);
        var node = new GameObject(name);
        GuiElement.Link(node, rect);
        return (node, rect);
    }

    /// <summary>
    /// Half of the width beyond maxWeight plus the offset is taken from each side: (2000 - 1920) /
    /// 2 + 60 = 100. Width 2001 has a half of 40.5, which counts as 40 and gives 100 again. A width
    /// not above the maximum gives null.
    /// </summary>
    [Theory]
    [InlineData(1920, 1920, 60, null, null)]
    [InlineData(1280, 1920, 60, null, null)]
    [InlineData(2000, 1920, 60, 100, -100)]
    [InlineData(2340, 1920, 60, 270, -270)]
    [InlineData(2001, 1920, 60, 100, -100)]
    [InlineData(2400, 2400, 0, null, null)]
    [InlineData(2400, 1920, 0, 240, -240)]
    public void A_wide_screen_narrows_the_panel_to_a_centred_strip(int width, int maxWeight, int offset, int? left, int? right)
    {
        var strip = SayDialogMovePanelNew.StripOffsets(width, maxWeight, offset);
        Assert.Equal(left, strip?.Left);
        Assert.Equal(right, strip?.Right);
    }

    /// <summary>
    /// Width 2000 gives the same 100 as in the table above, and 1920 leaves the edges where Panel
    /// put them. The vertical offsets of 20 must not move in either case.
    /// </summary>
    [Theory]
    [InlineData(2000, 100, -100)]
    [InlineData(1920, 300, -40)]
    public void The_wide_screen_layout_moves_the_panels_two_edges(int width, float left, float right)
    {
        UseScreen(width, 1080);
        var (node, rect) = Panel("SayDialog");
        node.AddComponent<SayDialogMovePanelNew>();

        host.Step(2);

        Assert.Equal((left, 20f), (rect.GetOffsetMin().x, rect.GetOffsetMin().y));
        Assert.Equal((right, -20f), (rect.GetOffsetMax().x, rect.GetOffsetMax().y));
    }

    /// <summary>
    /// The factor falls in a straight line from 1.2 at -5.4 to 0.2 at 5.4 and stays at those limits
    /// beyond. Height 2.7 is three quarters of the way up, so 1.2 - 0.75 = 0.45.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 0.45f)]
    [InlineData(0f, 0.7f)]
    [InlineData(5.4f, 0.2f)]
    [InlineData(12f, 0.2f)]
    [InlineData(-5.4f, 1.2f)]
    [InlineData(-40f, 1.2f)]
    [InlineData(-2.7f, 0.95f)]
    public void The_scale_follows_the_height(float y, float factor) =>
        Assert.Equal(factor, CharacterScaleController.Factor(y, 0.2f, 1.2f, 5.4f)!.Value, 4);

    [Theory]
    [InlineData(0f)]
    [InlineData(-5.4f)]
    public void A_scale_parameter_of_zero_or_below_gives_no_factor(float paramScale) =>
        Assert.Null(CharacterScaleController.Factor(2.7f, 0.2f, 1.2f, paramScale));

    [Fact]
    public void The_object_is_scaled_when_it_starts_and_when_it_moves_keeping_its_z()
    {
        var go = new GameObject("Character");
        go.transform.position = new Vector3(1, 2.7f, 0);
        go.transform.localScale = new Vector3(2, 2, 3);
        go.AddComponent<CharacterScaleController>();

        host.Step();
        // The old x and y scale of 2 is replaced, not multiplied: the result is the bare 0.45.
        Assert.Equal(new Vector3(0.45f, 0.45f, 3), go.transform.localScale);

        go.transform.position = new Vector3(1, -5.4f, 0);
        host.Step();
        Assert.Equal(new Vector3(1.2f, 1.2f, 3), go.transform.localScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_scale_parameter_of_zero_or_below_leaves_the_scale_unchanged(float paramScale)
    {
        var go = new GameObject("Character");
        go.transform.position = new Vector3(0, 0, 0);
        go.transform.localScale = new Vector3(2, 2, 3);
        go.AddComponent<CharacterScaleController>(c => c.paramScale = paramScale);

        host.Step();
        // Moving the object would normally rescale it, so the unchanged scale is due to the
        // parameter and not to standing still.
        go.transform.position = new Vector3(0, 4, 0);
        host.Step();

        Assert.Equal(new Vector3(2, 2, 3), go.transform.localScale);
    }

    [Fact]
    public void The_text_panel_leaves_room_for_the_portrait_only_while_it_is_shown()
    {
        var (node, rect) = Panel("TextPanel");
        var image = new GameObject("Portrait");
        var frame = new GameObject("Frame");
        var mover = node.AddComponent<SayDialogMovePanel>(m => (m.nodeImage, m.nodeFrame) = (image, frame));
        host.Step(2);
        Assert.Equal((300f, true, true), (rect.GetOffsetMin().x, frame.activeSelf, mover.IsOrigin));

        image.SetActive(false);
        host.Step();
        // Hiding the portrait moves the left edge from 300 to 100 while the right edge stays at
        // -40, so the panel grows by 200 into the free space.
        Assert.Equal((100f, 20f, false, false), (rect.GetOffsetMin().x, rect.GetOffsetMin().y, frame.activeSelf, mover.IsOrigin));
        Assert.Equal(-40f, rect.GetOffsetMax().x);

        // While nothing changes the panel leaves the frame as it is.
        frame.SetActive(true);
        host.Step();
        Assert.Equal((100f, true), (rect.GetOffsetMin().x, frame.activeSelf));

        image.SetActive(true);
        host.Step();
        Assert.Equal((300f, true, true), (rect.GetOffsetMin().x, frame.activeSelf, mover.IsOrigin));
    }

    [Fact]
    public void Without_a_frame_node_nothing_moves_ever()
    {
        var (node, rect) = Panel("TextPanel");
        var image = new GameObject("Portrait");
        var mover = node.AddComponent<SayDialogMovePanel>(m => m.nodeImage = image);
        host.Step();
        image.SetActive(false);
        host.Step(3);
        // The frame node arrives only after the portrait was hidden and still has no effect: the
        // left edge stays at 300.
        mover.nodeFrame = new GameObject("Frame");
        host.Step(3);

        Assert.Equal((300f, true), (rect.GetOffsetMin().x, mover.IsOrigin));
    }

    [Fact]
    public void Rotation_turns_by_its_speed_every_frame_about_the_local_z_axis()
    {
        var go = new GameObject("Star");
        // The 90 about y tells the axes apart: a turn about the local z ends as (0, 90, 30), while
        // one about the world z would change x instead.
        go.transform.localEulerAngles = new Vector3(0, 90, 0);
        go.AddComponent<Rotation>(r => r.Speed = 10);

        // Speed counts degrees per frame: 3 x 10 = 30. Multiplied by the frame time of 0.02 it
        // would come to 0.6.
        host.Step(3);

        var turned = go.transform.localEulerAngles;
        Assert.Equal((0f, 90f, 30f), (MathF.Round(turned.x, 3), MathF.Round(turned.y, 3), MathF.Round(turned.z, 3)));
    }
}
