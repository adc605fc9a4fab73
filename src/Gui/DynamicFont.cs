using System.Text;

namespace Gui;

/// <summary>
/// A font whose glyphs are made when text first needs them (the Chinese set is far too large to bake).
/// The drawing layer listens to <see cref="GlyphsAdded"/> to extend its atlas.
/// </summary>
public sealed class DynamicFont(string name, object? nativeFont = null)
{
    private readonly HashSet<int> codepoints = [];

    public string Name { get; } = name;

    /// <summary>The engine font behind this one, if any.</summary>
    public object? NativeFont { get; } = nativeFont;

    public IReadOnlyCollection<int> Codepoints => codepoints;

    /// <summary>Grows each time new glyphs are requested, so a drawing layer can tell its atlas is stale.</summary>
    public int Version { get; private set; }

    public event Action<DynamicFont, IReadOnlyList<int>>? GlyphsAdded;

    public void RequestCharacters(string text)
    {
        List<int>? added = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || !codepoints.Add(rune.Value)) continue;
            (added ??= []).Add(rune.Value);
        }
        if (added == null) return;
        Version++;
        GlyphsAdded?.Invoke(this, added);
    }
}
