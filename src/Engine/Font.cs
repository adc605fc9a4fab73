using System.Text;

namespace Engine;

// A TrueType font. Glyphs are made on demand for the characters in use, so Chinese text works with a CJK font.
// Characters the font lacks are taken from its fallback font (the CJK font has no Latin letters, for one).
public sealed class Font : Object
{
    private static Font? defaultFont;
    private HashSet<int>? coverage;

    public Font(byte[] ttf, string name)
    {
        if (ttf.Length == 0) throw new ArgumentException("Empty font data.", nameof(ttf));
        data = ttf;
        this.name = name;
    }

    internal byte[] data { get; }

    public Font? fallback { get; set; }

    public static Font FromFile(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    // The app's CJK font; the host registers it at start. Null when none is registered.
    public static Font? Default
    {
        get => defaultFont;
        set => defaultFont = value;
    }

    public bool HasCharacter(int codepoint) => (coverage ??= Rendering.FontCoverage.Read(data)).Contains(codepoint);

    // This font, else the first fallback that has the character, else this font (which shows its missing-glyph box).
    internal Font FontFor(int codepoint)
    {
        for (var f = this; f is not null; f = f.fallback)
            if (f.HasCharacter(codepoint)) return f;
        return this;
    }

    // The text cut into runs of characters drawn from the same font.
    internal List<(Font font, string text)> Runs(string text)
    {
        var runs = new List<(Font, string)>();
        Font? current = null;
        var run = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            var font = FontFor(rune.Value);
            if (!ReferenceEquals(font, current) && run.Length > 0)
            {
                runs.Add((current!, run.ToString()));
                run.Clear();
            }
            current = font;
            run.Append(rune.ToString());
        }
        if (run.Length > 0) runs.Add((current!, run.ToString()));
        return runs;
    }

    // Width and line height in pixels of one line of text at that pixel size.
    public Vector2 MeasureText(string text, float size)
    {
        var width = 0f;
        foreach (var (font, part) in Runs(text)) width += Rendering.FontMetrics.Measure(font, part, size).x;
        return new Vector2(width, size);
    }
}
