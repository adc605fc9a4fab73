namespace Gui;

/// <summary>What the toolkit needs of a 2D drawing layer. All coordinates are screen pixels.</summary>
public interface IGuiPainter
{
    void FillRect(Rect rect, Rgba color, float cornerRadius = 0);
    void StrokeRect(Rect rect, Rgba color, float lineWidth, float cornerRadius = 0);
    void FillEllipse(Rect rect, Rgba color);
    void DrawTexture(NTexture texture, Rect dest, Rgba tint, float blur = 0);

    /// <summary>One line of text with its top-left corner at (x, y).</summary>
    void DrawText(DynamicFont? font, string text, float x, float y, float size, Rgba color);

    float MeasureText(DynamicFont? font, string text, float size);
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>Whether <see cref="BeginOffscreen"/> works; painting mode draws directly when it does not.</summary>
    bool SupportsOffscreen { get; }

    /// <summary>Starts drawing into an offscreen texture of the given pixel size (painting mode).</summary>
    void BeginOffscreen(int width, int height);

    /// <summary>Ends the offscreen pass begun last and returns what was drawn.</summary>
    NTexture EndOffscreen();
}
