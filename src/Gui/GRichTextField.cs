/*
 * Lays out and paints marked-up text afresh on each draw, keeping no layout between frames. Draw
 * parses the text into spans, Layout cuts them into measured pieces grouped in lines, and Draw
 * then places the lines by alignment. Layout and painting both work in screen pixels, so wrapping
 * follows the current scale.
 */
using System.Text.RegularExpressions;

namespace Gui;

/// <summary>Text with coloured, sized and bold spans (<see cref="RichText"/>), wrapped to its width.</summary>
public sealed partial class GRichTextField : GTextField
{
    private readonly record struct Piece(string Text, RichTextSpan Span, float Size, float Width);

    /// <summary>
    /// Wide East Asian characters match one at a time, so a line can break between any two of them;
    /// other text breaks only at blanks, newlines or span edges.
    /// </summary>
    [GeneratedRegex(@"\n|[ \t]+|[\u2E80-\u9FFF\uAC00-\uD7AF\uF900-\uFAFF\uFF00-\uFFEF]|[^ \t\n\u2E80-\u9FFF\uAC00-\uD7AF\uF900-\uFAFF\uFF00-\uFFEF]+")]
    private static partial Regex Token();

    /// <summary>The spans of the shown text (markup parsed, variables filled).</summary>
    public IReadOnlyList<RichTextSpan> Spans => RichText.Parse(DisplayText);

    protected internal override void Draw(IGuiPainter painter, Transform2D transform, float alpha)
    {
        var shown = DisplayText;
        if (shown.Length == 0) return;
        var font = Font;
        var spans = RichText.Parse(shown);
        // Requested from the parsed spans, so markup is left out, and before Layout measures the
        // text.
        font?.RequestCharacters(string.Concat(spans.Select(s => s.Text)));
        var box = transform.Apply(new Rect(0, 0, Width, Height));
        var lines = Layout(painter, font, spans, transform.ScaleY, SingleLine ? float.PositiveInfinity : box.Width);
        // A line is as tall as its largest piece; an empty one takes the field's own font size.
        var heights = lines.Select(l => l.Count == 0 ? FontSize * transform.ScaleY : l.Max(p => p.Size)).ToList();
        // The last line adds no spacing below it: two lines of 20 at spacing 1.5 total 60 - 10 =
        // 50.
        var total = heights.Sum(h => h * LineSpacing) - (heights.Count > 0 ? heights[^1] * (LineSpacing - 1) : 0);
        var y = VerticalAlign switch
        {
            VertAlignType.Middle => box.Y + (box.Height - total) / 2,
            VertAlignType.Bottom => box.Bottom - total,
            _ => box.Y,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var width = line.Sum(p => p.Width);
            var x = Align switch
            {
                AlignType.Center => box.X + (box.Width - width) / 2,
                AlignType.Right => box.Right - width,
                _ => box.X,
            };
            foreach (var piece in line)
            {
                // Runs of one line share the bottom edge, so small text sits on the line of large text.
                var top = MathF.Round(y + heights[i] - piece.Size);
                var color = Tint(piece.Span.Color ?? DisplayColor, alpha);
                if (!string.IsNullOrWhiteSpace(piece.Text))
                {
                    painter.DrawText(font, piece.Text, MathF.Round(x), top, piece.Size, color);
                    // The font has no bold face: a second pass a pixel over thickens the strokes.
                    if (piece.Span.Bold) painter.DrawText(font, piece.Text, MathF.Round(x) + MathF.Max(1, piece.Size / 24), top, piece.Size, color);
                }
                x += piece.Width;
            }
            y += heights[i] * LineSpacing;
        }
    }

    private List<List<Piece>> Layout(IGuiPainter painter, DynamicFont? font, List<RichTextSpan> spans, float scale, float maxWidth)
    {
        var lines = new List<List<Piece>> { new() };
        var x = 0f;
        foreach (var span in spans)
        {
            var size = (span.Size ?? FontSize) * scale;
            foreach (Match m in Token().Matches(span.Text))
            {
                if (m.Value == "\n")
                {
                    // In single-line mode a newline is dropped without a gap, joining its
                    // neighbours.
                    if (SingleLine) continue;
                    lines.Add([]);
                    x = 0;
                    continue;
                }
                var w = painter.MeasureText(font, m.Value, size);
                var blank = string.IsNullOrWhiteSpace(m.Value);
                // With x at 80, a 30-wide word wraps at a maximum of 100. A word wider than the
                // field stays alone on its line and overflows, since x > 0 prevents an empty line
                // before it.
                if (x > 0 && x + w > maxWidth && !blank)
                {
                    lines.Add([]);
                    x = 0;
                }
                // Blanks are dropped at the start of later lines, but the first line keeps its
                // indent.
                if (blank && x == 0 && lines.Count > 1) continue;
                lines[^1].Add(new Piece(m.Value, span, size, w));
                x += w;
            }
        }
        return lines;
    }
}
