/*
 * Keeps one loaded Raylib font for each engine font, holding the characters met so far. Prepare
 * has to see a frame's commands before the indexer is used for their fonts, since the indexer
 * throws for a font that was never loaded. Character sets only grow until Dispose unloads
 * everything.
 */
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Rendering;

// A font's atlas holds the glyphs in use; when new characters appear it is rebuilt with them.
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<Font, (Rl.Font font, HashSet<int> codepoints)> fonts = new();

    public Rl.Font this[Font font] => fonts[font].font;

    // This frame's characters per font, reused from frame to frame.
    private readonly Dictionary<Font, HashSet<int>> wanted = new();

    public void Prepare(IReadOnlyList<DrawCommand2D> commands)
    {
        foreach (var set in wanted.Values) set.Clear();
        foreach (var c in commands)
        {
            if (c.Kind != DrawKind2D.Text || c.Font is null || c.Text is null) continue;
            // Characters are filed under the font of their run, which need not be the command's
            // own font.
            foreach (var (font, part) in c.Font.Runs(c.Text))
            {
                if (!wanted.TryGetValue(font, out var set)) wanted[font] = set = new HashSet<int>();
                foreach (var rune in part.EnumerateRunes()) set.Add(rune.Value);
            }
        }
        foreach (var (font, set) in wanted)
        {
            // Sets are emptied rather than removed each frame, so a font not used now still has an
            // entry here and is skipped.
            if (set.Count == 0) continue;
            if (fonts.TryGetValue(font, out var have) && set.IsSubsetOf(have.codepoints)) continue;
            var all = new HashSet<int>(set);
            // Printable ASCII goes in with the first load, so ordinary text appearing later does
            // not force a rebuild.
            for (var c = 32; c < 127; c++)
                if (font.HasCharacter(c)) all.Add(c);
            // A failed lookup leaves this null, which marks a first load; otherwise the old
            // characters are carried over and the old font is released before its entry is
            // replaced.
            if (have.codepoints is not null)
            {
                all.UnionWith(have.codepoints);
                RaylibApi.UnloadFont(have.font);
            }
            var codepoints = all.ToArray();
            var loaded = RaylibApi.LoadFontFromMemory(".ttf", font.data, FontMetrics.BaseSize, codepoints, codepoints.Length);
            RaylibApi.SetTextureFilter(loaded.Texture, Rl.TextureFilter.Bilinear);
            fonts[font] = (loaded, all);
        }
    }

    public void Dispose()
    {
        foreach (var (f, _) in fonts.Values) RaylibApi.UnloadFont(f);
        fonts.Clear();
    }
}
