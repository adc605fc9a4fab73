namespace Gui;

/// <summary>Translation and scale from an object's local units to screen pixels (the toolkit never rotates).</summary>
public readonly record struct Transform2D(float OffsetX, float OffsetY, float ScaleX, float ScaleY)
{
    public static readonly Transform2D Identity = new(0, 0, 1, 1);

    public Rect Apply(Rect local) =>
        new(OffsetX + local.X * ScaleX, OffsetY + local.Y * ScaleY, local.Width * ScaleX, local.Height * ScaleY);

    public (float X, float Y) Apply(float x, float y) => (OffsetX + x * ScaleX, OffsetY + y * ScaleY);

    public (float X, float Y) Inverse(float px, float py) => ((px - OffsetX) / ScaleX, (py - OffsetY) / ScaleY);

    /// <summary>This transform followed by a child placed at (x, y) with its own scale.</summary>
    public Transform2D Then(float x, float y, float scaleX, float scaleY) =>
        new(OffsetX + x * ScaleX, OffsetY + y * ScaleY, ScaleX * scaleX, ScaleY * scaleY);
}
