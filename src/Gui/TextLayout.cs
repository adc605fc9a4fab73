using System.Buffers;
using System.Globalization;
using System.Text;

namespace Gui;

/// <summary>Breaks text into lines that fit a width: at spaces for Latin words, anywhere between CJK characters
/// and inside a word that is wider than the line.</summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var token in Tokens(paragraph).SelectMany(t => measure(t) > maxWidth ? Elements(t) : [t]))
            {
                var candidate = line + token;
                if (line.Length > 0 && measure(candidate.TrimEnd()) > maxWidth)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    if (token == " ") continue;
                }
                line.Append(token);
            }
            lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

    /// <summary>Words, single spaces, and single wide characters (each of which may start a line).</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var word = new StringBuilder();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (element == " " || IsWide(element))
            {
                if (word.Length > 0) yield return word.ToString();
                word.Clear();
                yield return element;
            }
            else word.Append(element);
        }
        if (word.Length > 0) yield return word.ToString();
    }

    // A word wider than the whole line (an address, say) breaks between any two of its characters.
    private static IEnumerable<string> Elements(string word)
    {
        var e = StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    private static bool IsWide(string element)
    {
        // A lone surrogate (text cut in the middle of a character) is no wide character, and no reason to throw.
        if (Rune.DecodeFromUtf16(element, out var rune, out _) != OperationStatus.Done) return false;
        var c = rune.Value;
        return c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000;
    }
}
