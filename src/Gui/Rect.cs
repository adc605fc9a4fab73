/*
 * Holds a rectangle as its top-left corner and size, deriving the far edges.
 */
namespace Gui;

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>
    /// The right and bottom edges count as outside, so adjacent rectangles never both contain a
    /// point on their shared border.
    /// </summary>
    public bool Contains(float px, float py) => px >= X && py >= Y && px < Right && py < Bottom;

    /// <summary>
    /// Without overlap the size is clamped to 0: spans 0..10 and 20..30 give x 20, width 0.
    /// </summary>
    public Rect Intersect(Rect other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}
