using System.Runtime.CompilerServices;
using Rl = Raylib_cs;

namespace Engine.Rendering;

// Glyph advances of a font, read on demand from the TTF (no window needed), so layout is the same with and
// without one. Widths match what the Raylib backend draws: the same base size, scaled.
internal static unsafe class FontMetrics
{
    public const int BaseSize = 64;

    private static readonly ConditionalWeakTable<Font, Dictionary<int, float>> advances = new();

    public static Vector2 Measure(Font font, string text, float size)
    {
        if (text.Length == 0) return new Vector2(0f, size);
        var table = advances.GetValue(font, _ => new Dictionary<int, float>());
        lock (table)
        {
            var missing = new HashSet<int>();
            foreach (var rune in text.EnumerateRunes())
                if (!table.ContainsKey(rune.Value)) missing.Add(rune.Value);
            if (missing.Count > 0) Load(font, table, missing.ToArray());
            var width = 0f;
            foreach (var rune in text.EnumerateRunes()) width += table[rune.Value];
            return new Vector2(width * size / BaseSize, size);
        }
    }

    private static void Load(Font font, Dictionary<int, float> table, int[] codepoints)
    {
        RaylibLog.Quiet();
        fixed (byte* data = font.data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Rl.Raylib.LoadFontData(data, font.data.Length, BaseSize, cps, codepoints.Length, Rl.FontType.Default);
            if (glyphs == null)
            {
                foreach (var c in codepoints) table[c] = BaseSize / 2f;
                return;
            }
            for (var i = 0; i < codepoints.Length; i++)
                table[codepoints[i]] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            Rl.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
