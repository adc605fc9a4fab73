/*
 * Draws pictures in memory from a JSON description, without any image library. Make reads the
 * size, allocates one pixel array and passes it to the painter for the chosen kind, which fills it
 * in place; rounding the corners comes last. Pixels lie row by row from the top, so (x, y) is at y
 * * w + x in every method. Randomness comes only from Hash, which depends on the seed and
 * coordinates, so a description gives the same scatter on each run. The model callback is used for
 * icons alone and supplies their triangles.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace ContentBuild.Art;

// A picture source to pixels. Kinds:
//   "terrain": a tileable ground look: { "size": 128, "base", "accent", "light", "pattern": "tufts|grain|pebbles|ripples", "seed" }
//   "sky":     a gradient with stars and round bodies: { "size": [w, h], "top", "bottom", "stars": 40, "seed",
//              "circles": [ { "at": [x, y], "r": 20, "color": "#.." } ] }   (at and r in pixels)
//   "icon":    a good drawn from its model: { "size": 128, "model": "game/Models/Goods/Goods.models.json#PineTree", "background" }
//   "dots":    a dotted line: { "size": [64, 16], "color", "dots": 2 }
// "round": true cuts the corners round.
public static class PictureMaker
{
    public static (int Width, int Height, ArtColor[] Pixels) Make(JsonObject spec, string source, Func<string, List<ModelFace>> model)
    {
        var (w, h) = Size(spec["size"], source);
        var pixels = new ArtColor[w * h];
        // Colours are parsed only when the chosen kind asks for them, so keys that belong to
        // another kind are ignored.
        ArtColor C(string key, string fallback) => ArtColor.Parse(spec[key]?.GetValue<string>() ?? fallback, source);
        var seed = spec["seed"]?.GetValue<int>() ?? 1;
        switch (spec["kind"]?.GetValue<string>())
        {
            case "terrain": Terrain(pixels, w, h, C("base", "#7CCB5E"), C("accent", "#5DB048"), C("light", "#A6E07A"), spec["pattern"]?.GetValue<string>() ?? "grain", seed); break;
            case "sky": Sky(pixels, w, h, C("top", "#5AA8F0"), C("bottom", "#CDEBFF"), spec["stars"]?.GetValue<int>() ?? 0, seed, spec["circles"] as JsonArray, source); break;
            case "icon": Icon(pixels, w, h, C("background", "#FFF3D6"), model(spec["model"]?.GetValue<string>() ?? throw new ContentBuildException($"{source}: an icon names no model."))); break;
            case "dots": Dots(pixels, w, h, C("color", "#FFFFFF"), spec["dots"]?.GetValue<int>() ?? 2); break;
            default: throw new ContentBuildException($"{source}: unknown picture kind \"{spec["kind"]}\" (terrain, sky, icon, dots).");
        }
        // Rounding must follow the painter, because it scales the alpha the painter has left and a
        // painter would overwrite it.
        if (spec["round"]?.GetValue<bool>() == true) Round(pixels, w, h);
        return (w, h, pixels);
    }

    /// <summary>
    /// One number makes a square picture. The range check covers all three forms: 2048 passes,
    /// while 0 and 2049 are errors.
    /// </summary>
    private static (int, int) Size(JsonNode? node, string source) => node switch
    {
        null => (128, 128),
        JsonValue v => (v.GetValue<int>(), v.GetValue<int>()),
        JsonArray { Count: 2 } a => (a[0]!.GetValue<int>(), a[1]!.GetValue<int>()),
        _ => throw new ContentBuildException($"{source}: size is a number or [width, height]."),
    } is var (w, h) && w is > 0 and <= 2048 && h is > 0 and <= 2048 ? (w, h)
        : throw new ContentBuildException($"{source}: sizes run from 1 to 2048 pixels.");

    private static void Terrain(ArtColor[] px, int w, int h, ArtColor baseColor, ArtColor accent, ArtColor light, string pattern, int seed)
    {
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The weights add up to 1, so the mix of coarse and finer noise stays within 0 to
                // 1. Below 0.35 the ground is pure base, at 0.55 half accent, and from 0.75 all
                // accent.
                var n = Noise(x, y, w, h, 4, seed) * 0.6f + Noise(x, y, w, h, 8, seed + 7) * 0.4f;
                var c = baseColor.Mix(accent, Smooth(0.35f, 0.75f, n));
                // Ripples make four whole waves over the height, so the bottom row meets the top
                // one, and noise shifts them by up to 24 pixels. A tuft is two pixels tall: a hit
                // on row 10 marks rows 9 and 10. Any other pattern name gives grain, on about one
                // pixel in 23.
                var mark = pattern switch
                {
                    "ripples" => MathF.Sin((y + Noise(x, y, w, h, 2, seed + 3) * 24f) * 2 * MathF.PI * 4 / h) > 0.85f ? 0.8f : 0f,
                    "pebbles" => Smooth(0.78f, 0.82f, Noise(x, y, w, h, 16, seed + 11)),
                    "tufts" => Hash(seed, x, y) % 97 == 0 || Hash(seed, x, y + 1) % 97 == 0 ? 0.7f : 0f,
                    _ => Hash(seed, x, y) % 23 == 0 ? 0.45f : 0f,
                };
                px[y * w + x] = c.Mix(light, mark);
            }
    }

    private static void Sky(ArtColor[] px, int w, int h, ArtColor top, ArtColor bottom, int stars, int seed, JsonArray? circles, string source)
    {
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[y * w + x] = top.Mix(bottom, Smooth(0f, 1f, (float)y / (h - 1)));
        // Stars keep to the upper two thirds and have a radius of 1 or 2. The third argument of
        // Hash keeps the column, row and radius of one star independent.
        for (var s = 0; s < stars; s++)
        {
            var (sx, sy) = ((int)(Hash(seed, s, 1) % (uint)w), (int)(Hash(seed, s, 2) % (uint)(h * 2 / 3)));
            var r = 1 + (int)(Hash(seed, s, 3) % 2);
            Disc(px, w, h, sx, sy, r, new ArtColor(255, 250, 220));
        }
        // Circles come after the stars and so cover them, and a later circle covers an earlier
        // one.
        foreach (var node in circles ?? [])
        {
            if (node is not JsonObject circle || circle["at"] is not JsonArray { Count: 2 } at)
                throw new ContentBuildException($"{source}: a circle needs \"at\": [x, y].");
            var color = ArtColor.Parse(circle["color"]?.GetValue<string>() ?? "#FFFFFF", source);
            var radius = circle["r"]?.GetValue<float>() ?? 10;
            var (cx, cy) = (at[0]!.GetValue<float>(), at[1]!.GetValue<float>());
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    if (d > radius + 1) continue;
                    // A soft edge, and a lighter upper left so the body looks round.
                    var shade = color.Mix(new ArtColor(255, 255, 255), Math.Max(0, 0.35f - ((x - cx) + (y - cy)) / (radius * 4) - 0.2f));
                    // Coverage falls from 1 to 0 across one pixel at the rim: with radius 20 it is
                    // 1 at distance 19.5, a half at 20 and 0 at 20.5. The white in the shade is
                    // 0.15 at the centre and about 0.5 at the upper left rim.
                    px[y * w + x] = px[y * w + x].Mix(shade, Math.Clamp(radius + 0.5f - d, 0f, 1f));
                }
        }
    }

    // The model seen from the front and a little above, flat-shaded under a light from the upper left.
    private static void Icon(ArtColor[] px, int w, int h, ArtColor background, List<ModelFace> faces)
    {
        Array.Fill(px, background);
        var view = Matrix4x4.CreateRotationY(-0.5f) * Matrix4x4.CreateRotationX(0.35f);
        var turned = faces.Select(f => (A: Vector3.Transform(f.A, view), B: Vector3.Transform(f.B, view), C: Vector3.Transform(f.C, view), f.Color)).ToList();
        // An empty model leaves the plain background. Going on would measure bounds that no corner
        // had ever set.
        if (turned.Count == 0) return;
        var all = turned.SelectMany(f => new[] { f.A, f.B, f.C }).ToArray();
        var min = all.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = all.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        // The larger of the model's width and height fills 80% of the shorter side, about 102
        // pixels of 128. Bounds are taken after the view turn, so the model fits as it is seen.
        var scale = Math.Min(w, h) * 0.8f / Math.Max(max.X - min.X, max.Y - min.Y);
        var centre = (min + max) / 2;
        // Model y grows upward and picture rows grow downward, hence the minus on y.
        Vector2 Screen(Vector3 p) => new(w / 2f + (p.X - centre.X) * scale, h / 2f - (p.Y - centre.Y) * scale);
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f));
        // Far faces first (a left-handed view looks along +z).
        foreach (var f in turned.OrderByDescending(f => (f.A.Z + f.B.Z + f.C.Z) / 3))
        {
            var n = Vector3.Cross(f.B - f.A, f.C - f.A);
            // A triangle without area has no direction, and normalizing its zero normal would give
            // NaN.
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // The normal is made to point at the viewer, so the order of a face's corners doesn't
            // affect its shade.
            if (n.Z > 0) n = -n;
            // Shade runs from 0.55 facing away from the light to 1 facing it, so a red of 200
            // never falls below 110. The new colour takes only R, G and B, so the glow mark isn't
            // copied to the pixels.
            var lit = f.Color.A == 254 ? 1f : 0.55f + 0.45f * Math.Max(0, Vector3.Dot(n, light));
            var color = new ArtColor((byte)(f.Color.R * lit), (byte)(f.Color.G * lit), (byte)(f.Color.B * lit));
            Fill(px, w, h, Screen(f.A), Screen(f.B), Screen(f.C), color);
        }
    }

    private static void Dots(ArtColor[] px, int w, int h, ArtColor color, int dots)
    {
        // Each dot sits in the middle of an equal slice, and a count of 0 or less acts as 1. A 64
        // by 16 picture with 2 dots has slices of 32, centres at 16 and 48, and radius 6.4.
        var step = (float)w / Math.Max(1, dots);
        var radius = Math.Min(step * 0.3f, h * 0.4f);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var dx = (x + 0.5f) % step - step / 2;
                var dy = y + 0.5f - h / 2f;
                var a = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                // Pixels between the dots keep the colour with an alpha of 0.
                px[y * w + x] = color with { A = (byte)(color.A * a) };
            }
    }

    private static void Round(ArtColor[] px, int w, int h)
    {
        var r = Math.Min(w, h) * 0.2f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The distance is zero except in the strips near the edges, and only in a corner
                // do both axes count. Along a straight side it is at most r - 0.5, which still
                // gives full alpha, so only the corners are cut.
                var dx = Math.Max(0, Math.Max(r - x - 0.5f, x + 0.5f - (w - r)));
                var dy = Math.Max(0, Math.Max(r - y - 0.5f, y + 0.5f - (h - r)));
                var a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                px[y * w + x] = px[y * w + x] with { A = (byte)(px[y * w + x].A * a) };
            }
    }

    private static void Disc(ArtColor[] px, int w, int h, int cx, int cy, int r, ArtColor color)
    {
        // Clips at the picture's edges and overwrites with a hard rim: radius 1 covers 5 pixels,
        // radius 2 covers 13.
        for (var y = cy - r; y <= cy + r; y++)
            for (var x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < w && y < h && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r)
                    px[y * w + x] = color;
    }

    private static void Fill(ArtColor[] px, int w, int h, Vector2 a, Vector2 b, Vector2 c, ArtColor color)
    {
        var (x0, x1) = ((int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var (y0, y1) = ((int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // The signed area is negative for one winding. Dividing each edge value by it makes all
        // three positive inside the triangle whichever way the corners run.
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        for (var y = Math.Max(0, y0); y <= Math.Min(h - 1, y1); y++)
            for (var x = Math.Max(0, x0); x <= Math.Min(w - 1, x1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var (e0, e1, e2) = (Edge(b, c, p) / area, Edge(c, a, p) / area, Edge(a, b, p) / area);
                // Zero counts as inside, so a pixel centre exactly on a shared edge is painted by
                // both triangles and the later one wins.
                if (e0 >= 0 && e1 >= 0 && e2 >= 0) px[y * w + x] = color;
            }
    }

    /// <summary>
    /// Twice the signed area of a, b and p: zero on the line through a and b, with a sign that
    /// tells the side.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static float Smooth(float from, float to, float v)
    {
        // Clamps to 0 to 1, then eases both ends: a quarter of the way gives about 0.16, half
        // gives 0.5. The two bounds must differ.
        var t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    // Value noise that wraps at the picture's edges, so ground tiles repeat without seams.
    private static float Noise(int x, int y, int w, int h, int cells, int seed)
    {
        // The picture is split into cells by cells squares. With w 128 and 4 cells, x 48 falls at
        // 1.5, halfway between grid columns 1 and 2.
        var (fx, fy) = ((float)x / w * cells, (float)y / h * cells);
        var (ix, iy) = ((int)fx, (int)fy);
        var (tx, ty) = (Smooth(0, 1, fx - ix), Smooth(0, 1, fy - iy));
        // Grid indexes wrap, so with 4 cells column 4 reads column 0, which is what joins opposite
        // edges. Values run from 0 to 1, both included.
        float V(int cx, int cy) => Hash(seed, ((cx % cells) + cells) % cells, ((cy % cells) + cells) % cells) % 1000 / 999f;
        var top = V(ix, iy) + (V(ix + 1, iy) - V(ix, iy)) * tx;
        var bottom = V(ix, iy + 1) + (V(ix + 1, iy + 1) - V(ix, iy + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    private static uint Hash(int seed, int x, int y)
    {
        // The mixing relies on uint arithmetic wrapping around, and a negative seed wraps the same
        // way; in a checked context it could throw. Changing a constant changes each generated
        // terrain and star field.
        var h = (uint)seed * 374761393u + (uint)x * 668265263u + (uint)y * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }
}
