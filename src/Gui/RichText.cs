/*
 * Splits marked-up text into runs that each carry one style. Parse walks the tags in order,
 * gathers plain text between them, and closes the current run whenever an accepted tag changes the
 * style. Open colours and sizes sit on separate stacks and bold is a depth count, so tags of
 * different kinds may overlap without nesting properly.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Gui;

/// <summary>
/// The markup of rich text: [color=#RRGGBB]..[/color], [size=40]..[/size], [b]..[/b], nested freely.
/// A tag that is not one of these, or a closing tag without its opening, stays as plain text.
/// </summary>
public static partial class RichText
{
    /// <summary>
    /// Group 3 is unset when there is no "=", which tells [b] from [b=]; the latter is rejected
    /// later.
    /// </summary>
    [GeneratedRegex(@"\[(/?)(color|size|b)(?:=([^\]]*))?\]", RegexOptions.IgnoreCase)]
    private static partial Regex Tag();

    public static List<RichTextSpan> Parse(string text)
    {
        var spans = new List<RichTextSpan>();
        var colors = new Stack<Rgba>();
        var sizes = new Stack<float>();
        var bold = 0;
        var plain = new StringBuilder();
        var at = 0;
        // Empty runs are dropped, so adjacent tags add no span and empty text gives an empty list.
        void Flush()
        {
            if (plain.Length == 0) return;
            spans.Add(new RichTextSpan(plain.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0));
            plain.Clear();
        }
        foreach (Match m in Tag().Matches(text))
        {
            plain.Append(text, at, m.Index - at);
            at = m.Index + m.Length;
            var closing = m.Groups[1].Value == "/";
            var name = m.Groups[2].Value.ToLowerInvariant();
            var value = m.Groups[3].Success ? m.Groups[3].Value : null;
            // Only tests the tag and leaves the styles alone; a closing tag needs an open one of
            // its own kind.
            var understood = (closing, name) switch
            {
                (false, "color") => value != null && Rgba.TryParse(value, out _),
                (false, "size") => value != null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0 && sz < 1000,
                (false, "b") => value == null,
                (true, "color") => value == null && colors.Count > 0,
                (true, "size") => value == null && sizes.Count > 0,
                _ => value == null && bold > 0,
            };
            if (!understood)
            {
                // A rejected tag joins the current run as written, without splitting it.
                plain.Append(m.Value);
                continue;
            }
            // Must come before the style changes, as the gathered text belongs to the old style:
            // "a[b]c" gives plain "a", then bold "c".
            Flush();
            switch (closing, name)
            {
                case (false, "color"): Rgba.TryParse(value!, out var c); colors.Push(c); break;
                case (false, "size"): sizes.Push(float.Parse(value!, CultureInfo.InvariantCulture)); break;
                case (false, _): bold++; break;
                case (true, "color"): colors.Pop(); break;
                case (true, "size"): sizes.Pop(); break;
                default: bold--; break;
            }
        }
        // Adds the text after the last tag; a style left open lasts to the end.
        plain.Append(text, at, text.Length - at);
        Flush();
        return spans;
    }
}
