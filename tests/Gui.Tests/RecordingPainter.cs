/*
 * Takes the place of a real painter: Root.Render calls it through IGuiPainter, and a test then
 * compares Calls, in order, with the lines it expects. Nothing is drawn, and text widths and
 * offscreen results are invented.
 */
using System.Globalization;

namespace Gui.Tests;

/// <summary>Writes each drawing call as a line, so tests can read what a frame would show.</summary>
public sealed class RecordingPainter : IGuiPainter
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// At most one decimal is kept, so 50 is written "50" and 12.34 "12.3"; the invariant culture
    /// keeps the decimal point on every machine.
    /// </summary>
    private static string R(Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0.#},{r.Y:0.#},{r.Width:0.#},{r.Height:0.#}");

    public void FillRect(Rect rect, Rgba color, float cornerRadius = 0) => Calls.Add($"rect {R(rect)} {color}");
    public void StrokeRect(Rect rect, Rgba color, float lineWidth, float cornerRadius = 0) => Calls.Add($"stroke {R(rect)}");
    public void FillEllipse(Rect rect, Rgba color) => Calls.Add($"ellipse {R(rect)}");
    public void DrawTexture(NTexture texture, Rect dest, Rgba tint, float blur = 0) => Calls.Add($"texture {R(dest)} blur {blur}");

    public void DrawText(DynamicFont? font, string text, float x, float y, float size, Rgba color) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"text '{text}' {x:0.#},{y:0.#} {size:0.#}"));

    /// <summary>Half the size per narrow character and the full size per wide one.</summary>
    public float MeasureText(DynamicFont? font, string text, float size) =>
        text.Sum(c => c > 0x2E80 ? size : size / 2);

    public bool SupportsOffscreen => true;

    public void PushClip(Rect rect) => Calls.Add($"clip {R(rect)}");
    public void PopClip() => Calls.Add("unclip");
    public void BeginOffscreen(int width, int height) => Calls.Add($"offscreen {width}x{height}");

    public NTexture EndOffscreen()
    {
        Calls.Add("end offscreen");
        // A 1 x 1 texture around a dummy object, whatever size BeginOffscreen was given.
        return new NTexture(new object(), 1, 1);
    }
}
