using Engine;

namespace Gui;

// An element's edges as offsets from its parent's edges, the way a stretched rectangle is described:
// offsetMin is (left, bottom) measured from the parent's lower-left corner, offsetMax is (right, top)
// measured from its upper-right corner (inward is negative). Setting one corner keeps the other in place.
public static class RectOffsets
{
    private static (float W, float H) ParentSize(GObject o) => o.Parent is { } p ? (p.Width, p.Height) : (0, 0);

    public static Vector2 GetOffsetMin(this GObject o) => new(o.X, ParentSize(o).H - (o.Y + o.Height));

    public static Vector2 GetOffsetMax(this GObject o) => new(o.X + o.Width - ParentSize(o).W, -o.Y);

    public static void SetOffsetMin(this GObject o, Vector2 offsetMin)
    {
        var (right, top) = (o.X + o.Width, o.Y);
        var bottom = ParentSize(o).H - offsetMin.y;
        o.SetXY(offsetMin.x, top);
        o.SetSize(right - offsetMin.x, bottom - top);
    }

    public static void SetOffsetMax(this GObject o, Vector2 offsetMax)
    {
        var (left, bottom) = (o.X, o.Y + o.Height);
        var top = -offsetMax.y;
        o.SetXY(left, top);
        o.SetSize(ParentSize(o).W + offsetMax.x - left, bottom - top);
    }
}
