namespace Engine;

// A TrueType font. Glyphs are made on demand for the characters in use, so Chinese text works with a CJK font.
public sealed class Font : Object
{
    private static Font? defaultFont;

    public Font(byte[] ttf, string name)
    {
        if (ttf.Length == 0) throw new ArgumentException("Empty font data.", nameof(ttf));
        data = ttf;
        this.name = name;
    }

    internal byte[] data { get; }

    public static Font FromFile(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    // The app's CJK font; the host registers it at start. Null when none is registered.
    public static Font? Default
    {
        get => defaultFont;
        set => defaultFont = value;
    }

    // Width and line height in pixels of one line of text at that pixel size.
    public Vector2 MeasureText(string text, float size) => Rendering.FontMetrics.Measure(this, text, size);

    public float LineHeight(float size) => size;
}
