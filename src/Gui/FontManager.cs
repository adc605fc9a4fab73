namespace Gui;

/// <summary>Fonts registered by name; text without a font of its own uses <see cref="UIConfig.DefaultFont"/>.</summary>
public static class FontManager
{
    private static readonly Dictionary<string, DynamicFont> fonts = [];

    public static void RegisterFont(DynamicFont font, string? alias = null) => fonts[alias ?? font.Name] = font;

    public static void UnregisterFont(string name) => fonts.Remove(name);

    public static DynamicFont? GetFont(string? name) =>
        !string.IsNullOrEmpty(name) && fonts.TryGetValue(name, out var font) ? font : null;

    public static void Clear() => fonts.Clear();
}
