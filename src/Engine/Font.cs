namespace Engine;

// A TrueType font. Glyphs are made on demand for the characters in use, so Chinese text works with a CJK font.
// Characters the font lacks are taken from its fallback font (the CJK font has no Latin letters, for one).
public sealed class Font : Object
{
    private static Font? defaultFont;
    // Which characters the font has, read from its tables once (a CJK font's take milliseconds).
    private readonly Lazy<HashSet<int>> coverage;

    public Font(byte[] ttf, string name)
    {
        if (ttf.Length == 0) throw new ArgumentException("Empty font data.", nameof(ttf));
        data = ttf;
        this.name = name;
        coverage = new(() => Rendering.FontCoverage.Read(data), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    // Starts reading which characters the font has on a pool thread, so the first text drawn with it
    // finds that done (or waits for the rest of it rather than doing it again).
    public Font ReadCoverageInBackground()
    {
        if (!coverage.IsValueCreated) _ = Task.Run(() => coverage.Value);
        return this;
    }

    internal byte[] data { get; }

    public Font? fallback
    {
        get => fallbackFont;
        set
        {
            fallbackFont = value;
            Interlocked.Increment(ref chains);
        }
    }

    private Font? fallbackFont;

    // Runs of the texts drawn and measured lately: labels are cut every frame, twice, into the same runs.
    // Any change of a fallback anywhere makes them be cut again.
    private static int chains;
    private readonly Dictionary<string, IReadOnlyList<(Font font, string text)>> runs = new(StringComparer.Ordinal);
    private int runsChain;
    private const int RunsKept = 512;

    public static Font FromFile(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    // The app's CJK font; the host registers it at start. Null when none is registered.
    public static Font? Default
    {
        get => defaultFont;
        set => defaultFont = value;
    }

    public bool HasCharacter(int codepoint) => coverage.Value.Contains(codepoint);

    // This font, else the first fallback that has the character, else this font (which shows its missing-glyph box).
    internal Font FontFor(int codepoint)
    {
        for (var f = this; f is not null; f = f.fallback)
            if (f.HasCharacter(codepoint)) return f;
        return this;
    }

    // The text cut into runs of characters drawn from the same font.
    internal IReadOnlyList<(Font font, string text)> Runs(string text)
    {
        lock (runs)
        {
            if (runsChain != Volatile.Read(ref chains))
            {
                runs.Clear();
                runsChain = Volatile.Read(ref chains);
            }
            if (runs.TryGetValue(text, out var known)) return known;
            var cut = Cut(text);
            if (runs.Count >= RunsKept) runs.Clear();
            runs[text] = cut;
            return cut;
        }
    }

    private List<(Font font, string text)> Cut(string text)
    {
        var cut = new List<(Font, string)>();
        Font? current = null;
        var start = 0;
        var at = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var font = FontFor(rune.Value);
            if (!ReferenceEquals(font, current) && at > start)
            {
                cut.Add((current!, text[start..at]));
                start = at;
            }
            current = font;
            at += rune.Utf16SequenceLength;
        }
        if (at > start) cut.Add((current!, start == 0 && at == text.Length ? text : text[start..at]));
        return cut;
    }

    // Width and line height in pixels of one line of text at that pixel size.
    public Vector2 MeasureText(string text, float size)
    {
        var width = 0f;
        foreach (var (font, part) in Runs(text)) width += Rendering.FontMetrics.Measure(font, part, size).x;
        return new Vector2(width, size);
    }
}
