/*
 * Checks the conversion between an object's position and size, with y counted downwards from the
 * parent's top, and its edge offsets, with y counted upwards. The tests build a child in a 1000 by
 * 500 parent, then read the offsets or set one corner and check that the opposite corner stays.
 */
using Engine;

namespace Gui.Tests.Dialogue;

// An element's edges as offsets from its parent's edges: (left, bottom) and (right, top), inward negative.
public sealed class RectOffsetsTests : GuiFixture
{
    private static GObject Child(float x, float y, float w, float h)
    {
        var parent = new GComponent();
        parent.SetSize(1000, 500);
        var child = new GObject();
        child.SetXY(x, y);
        child.SetSize(w, h);
        parent.AddChild(child);
        return child;
    }

    /// <summary>
    /// First row: the bottom edge is at 30 + 400 = 430, so minY is 500 - 430 = 70; the right edge
    /// is at 960, so maxX is 960 - 1000 = -40.
    /// </summary>
    [Theory]
    [InlineData(40, 30, 920, 400, 40, 70, -40, -30)]
    [InlineData(0, 0, 1000, 500, 0, 0, 0, 0)]
    [InlineData(-10, 600, 50, 20, -10, -120, -960, -600)]
    public void Offsets_are_read_from_the_parents_edges(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var child = Child(x, y, w, h);
        Assert.Equal(new Vector2(minX, minY), child.GetOffsetMin());
        Assert.Equal(new Vector2(maxX, maxY), child.GetOffsetMax());
    }

    /// <summary>
    /// The right edge stays at 960 and the top at 30. Left 300 gives width 660, and bottom 170 puts
    /// the lower edge at 330, so the height is 300.
    /// </summary>
    [Theory]
    [InlineData(100, 70, 100, 30, 860, 400)]
    [InlineData(300, 170, 300, 30, 660, 300)]
    [InlineData(960, 70, 960, 30, 0, 400)]
    public void Setting_the_lower_left_offset_keeps_the_upper_right_corner(float left, float bottom, float x, float y, float w, float h)
    {
        var child = Child(40, 30, 920, 400);
        child.SetOffsetMin(new Vector2(left, bottom));
        Assert.Equal((x, y, w, h), (child.X, child.Y, child.Width, child.Height));
        Assert.Equal(new Vector2(-40, -30), child.GetOffsetMax());
    }

    /// <summary>
    /// Right -270 puts the right edge at 730, so the width is 730 - 40 = 690. Top 0 moves y to 0
    /// and stretches the height to 430, as the bottom edge stays.
    /// </summary>
    [Theory]
    [InlineData(-270, -30, 40, 30, 690, 400)]
    [InlineData(0, 0, 40, 0, 960, 430)]
    public void Setting_the_upper_right_offset_keeps_the_lower_left_corner(float right, float top, float x, float y, float w, float h)
    {
        var child = Child(40, 30, 920, 400);
        child.SetOffsetMax(new Vector2(right, top));
        Assert.Equal((x, y, w, h), (child.X, child.Y, child.Width, child.Height));
        Assert.Equal(new Vector2(40, 70), child.GetOffsetMin());
    }
}
