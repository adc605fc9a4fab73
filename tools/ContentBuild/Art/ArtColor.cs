/*
 * Parses hex colours, blends them, and turns them into floats from 0 to 1 rounded to four
 * decimals.
 */
using System.Globalization;

namespace ContentBuild.Art;

// "#RRGGBB" or "#RRGGBBAA" as bytes, and the few colour sums the generators need.
public readonly record struct ArtColor(byte R, byte G, byte B, byte A = 255)
{
    public static ArtColor Parse(string text, string source)
    {
        // Text without '#' becomes an empty string, which fails the length check and ends in the
        // same error.
        var hex = text.StartsWith('#') ? text[1..] : "";
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new ContentBuildException($"{source}: \"{text}\" is not a colour (#RRGGBB or #RRGGBBAA).");
        // Opaque alpha is added: "#FF8000" becomes 0xFF8000FF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        return new ArtColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public ArtColor Mix(ArtColor other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new ArtColor(Lerp(R, other.R, t), Lerp(G, other.G, t), Lerp(B, other.B, t), Lerp(A, other.A, t));
    }

    public float[] ToFloats() => [Round(R / 255f), Round(G / 255f), Round(B / 255f), Round(A / 255f)];

    /// <summary>
    /// The difference is computed as int, so b may be below a: from 200 to 100 at 0.25 gives 175.
    /// </summary>
    private static byte Lerp(byte a, byte b, float t) => (byte)Math.Round(a + (b - a) * t);

    private static float Round(float v) => MathF.Round(v, 4);
}
