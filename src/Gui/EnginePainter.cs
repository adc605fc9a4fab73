using Engine;
using ERect = Engine.Rect;

namespace Gui;

/// <summary>
/// Draws the UI on the engine's screen-space 2D layer. Rounded corners and ellipses come from one
/// generated disc texture; a blur is drawn as offset copies of the picture (a still picture's copies once, into
/// a texture that is drawn after that). Painting mode draws into the
/// layer's render targets, reused from frame to frame while their size stays.
/// </summary>
public sealed class EnginePainter : IGuiPainter
{
    /// <summary>The 2D layer order of everything the UI draws (above other screen-space items).</summary>
    public const int Order = 1000;

    private const int DiscSize = 64;
    private static readonly (float X, float Y)[] BlurTaps =
        [(1, 0), (-1, 0), (0, 1), (0, -1), (0.7f, 0.7f), (-0.7f, 0.7f), (0.7f, -0.7f), (-0.7f, -0.7f)];

    private readonly List<Rect> clips = [];
    private readonly Stack<(RenderTexture Target, Rect[] Outer)> offscreen = new();
    private readonly List<RenderTexture> used = [];
    private List<RenderTexture> spare = [];
    private int frame = -1;
    private Texture2D? disc;
    private readonly List<Blurred> blurs = [];
    private int blursChecked = -1;
    private const int MaxComposedSide = 4096;

    private Texture2D Disc => disc is not null && disc ? disc : disc = MakeDisc();

    public void FillRect(Rect rect, Rgba color, float cornerRadius = 0)
    {
        var r = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) / 2);
        if (r < 1)
        {
            Draw2D.Rect(ToEngine(rect), ToEngine(color), Order);
            return;
        }
        var c = ToEngine(color);
        Draw2D.Rect(new ERect(rect.X + r, rect.Y, rect.Width - 2 * r, rect.Height), c, Order);
        Draw2D.Rect(new ERect(rect.X, rect.Y + r, r, rect.Height - 2 * r), c, Order);
        Draw2D.Rect(new ERect(rect.Right - r, rect.Y + r, r, rect.Height - 2 * r), c, Order);
        // Texture coordinates count from the bottom-left: the disc's top half is y 0.5 to 1.
        Draw2D.Texture(Disc, new ERect(rect.X, rect.Y, r, r), c, Order, new ERect(0, 0.5f, 0.5f, 0.5f));
        Draw2D.Texture(Disc, new ERect(rect.Right - r, rect.Y, r, r), c, Order, new ERect(0.5f, 0.5f, 0.5f, 0.5f));
        Draw2D.Texture(Disc, new ERect(rect.X, rect.Bottom - r, r, r), c, Order, new ERect(0, 0, 0.5f, 0.5f));
        Draw2D.Texture(Disc, new ERect(rect.Right - r, rect.Bottom - r, r, r), c, Order, new ERect(0.5f, 0, 0.5f, 0.5f));
    }

    public void StrokeRect(Rect rect, Rgba color, float lineWidth, float cornerRadius = 0)
    {
        var c = ToEngine(color);
        var w = MathF.Min(lineWidth, MathF.Min(rect.Width, rect.Height) / 2);
        Draw2D.Rect(new ERect(rect.X, rect.Y, rect.Width, w), c, Order);
        Draw2D.Rect(new ERect(rect.X, rect.Bottom - w, rect.Width, w), c, Order);
        Draw2D.Rect(new ERect(rect.X, rect.Y + w, w, rect.Height - 2 * w), c, Order);
        Draw2D.Rect(new ERect(rect.Right - w, rect.Y + w, w, rect.Height - 2 * w), c, Order);
    }

    public void FillEllipse(Rect rect, Rgba color) => Draw2D.Texture(Disc, ToEngine(rect), ToEngine(color), Order);

    public void DrawTexture(NTexture texture, Rect dest, Rgba tint, float blur = 0)
    {
        DropUnusedBlurs();
        if (Resolve(texture) is not { } native) return;
        var c = ToEngine(tint);
        if (blur <= 0)
        {
            Draw2D.Texture(native, ToEngine(dest), c, Order);
            return;
        }
        // A still picture is blurred once into a texture of its own; one that changes every frame
        // (a painted subtree) and one inside a painted subtree are blurred where they are drawn.
        if (native is Texture2D && offscreen.Count == 0 && Composed(native, dest, tint, blur) is { } composed)
            Draw2D.Texture(composed.Target, composed.Rect, Color.white, Order);
        else
            DrawBlurred(native, dest, c, blur);
    }

    // Two rings of faint copies around the picture soften it like a small blur kernel.
    private static void DrawBlurred(Texture native, Rect dest, Color c, float blur)
    {
        Draw2D.Texture(native, ToEngine(dest), c, Order);
        var radius = blur * 4;
        var faint = c;
        faint.a *= 0.3f;
        foreach (var ring in new[] { radius, radius * 2 })
            foreach (var (x, y) in BlurTaps)
                Draw2D.Texture(native, ToEngine(dest with { X = dest.X + x * ring, Y = dest.Y + y * ring }), faint, Order);
    }

    // The blurred picture in a target as large as the picture and the reach of its rings, on whole pixels
    // so that it lands on the screen exactly as its copies would; drawn into the target only when it changed.
    private (RenderTexture Target, ERect Rect)? Composed(Texture native, Rect dest, Rgba tint, float blur)
    {
        var pad = (int)MathF.Ceiling(blur * 8) + 1;
        var left = MathF.Floor(dest.X) - pad;
        var top = MathF.Floor(dest.Y) - pad;
        var width = (int)(MathF.Ceiling(dest.Right) + pad - left);
        var height = (int)(MathF.Ceiling(dest.Bottom) + pad - top);
        if (width <= 0 || height <= 0 || width > MaxComposedSide || height > MaxComposedSide) return null;
        var local = dest with { X = dest.X - left, Y = dest.Y - top };
        var frameNow = Time.frameCount;
        var entry = blurs.Find(b => b.Matches(native, local, tint, blur));
        if (entry is null)
        {
            entry = blurs.Find(b => b.Frame != frameNow && b.Target.width == width && b.Target.height == height);
            if (entry is null)
            {
                entry = new Blurred(new RenderTexture(width, height) { name = "GuiBlur", premultipliedAlpha = true });
                blurs.Add(entry);
            }
            entry.Keep(native, local, tint, blur);
            var outer = clips.ToArray();
            Draw2D.BeginTarget(entry.Target);
            DrawBlurred(native, local, ToEngine(tint), blur);
            Draw2D.EndTarget();
            foreach (var clip in outer) Draw2D.PushClip(ToEngine(clip));
        }
        entry.Frame = frameNow;
        return (entry.Target, new ERect(left, top, width, height));
    }

    // Blurred pictures no longer drawn give their targets back.
    private void DropUnusedBlurs()
    {
        if (blurs.Count == 0 || Time.frameCount == blursChecked) return;
        blursChecked = Time.frameCount;
        foreach (var b in blurs.Where(b => b.Frame < blursChecked - 1).ToList())
        {
            Engine.Object.Destroy(b.Target);
            blurs.Remove(b);
        }
    }

    private sealed class Blurred(RenderTexture target)
    {
        private Texture? source;
        private int updates;
        private Rect dest;
        private Rgba tint;
        private float blur;

        public RenderTexture Target { get; } = target;
        public int Frame { get; set; } = -1;

        public bool Matches(Texture s, Rect d, Rgba t, float b) =>
            ReferenceEquals(source, s) && updates == s.updateCount && dest == d && tint == t && blur == b && Target;

        public void Keep(Texture s, Rect d, Rgba t, float b) => (source, updates, dest, tint, blur) = (s, s.updateCount, d, t, b);
    }

    public void DrawText(DynamicFont? font, string text, float x, float y, float size, Rgba color)
    {
        if (FontOf(font) is { } f) Draw2D.Text(f, text, new Vector2(x, y), size, ToEngine(color), Order);
    }

    public float MeasureText(DynamicFont? font, string text, float size) =>
        FontOf(font) is { } f ? f.MeasureText(text, size).x : text.Length * size / 2;

    public void PushClip(Rect rect)
    {
        clips.Add(rect);
        Draw2D.PushClip(ToEngine(rect));
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
        Draw2D.PopClip();
    }

    public bool SupportsOffscreen => true;

    public void BeginOffscreen(int width, int height)
    {
        var target = TakeTarget(width, height);
        offscreen.Push((target, clips.ToArray()));
        clips.Clear();
        Draw2D.BeginTarget(target);
        // Opens the target's group even when the subtree draws nothing, so the target is cleared this frame.
        Draw2D.Rect(new ERect(0, 0, 0, 0), Color.clear, Order);
    }

    public NTexture EndOffscreen()
    {
        var (target, outer) = offscreen.Pop();
        Draw2D.EndTarget();
        // The layer drops its clips at the end of a target: the surface underneath gets its own back.
        clips.Clear();
        foreach (var clip in outer) PushClip(clip);
        return new NTexture(target, target.width, target.height);
    }

    // Last frame's targets are reused by size; those no longer asked for are freed.
    private RenderTexture TakeTarget(int width, int height)
    {
        if (Time.frameCount != frame)
        {
            frame = Time.frameCount;
            foreach (var old in spare) Engine.Object.Destroy(old);
            spare = [.. used];
            used.Clear();
        }
        var i = spare.FindIndex(t => t && t.width == width && t.height == height);
        RenderTexture target;
        if (i >= 0)
        {
            target = spare[i];
            spare.RemoveAt(i);
        }
        else target = new RenderTexture(width, height) { name = "GuiPainting" };
        used.Add(target);
        return target;
    }

    private static Font? FontOf(DynamicFont? font) => font?.NativeFont as Font ?? Font.Default;

    private static Texture? Resolve(NTexture texture)
    {
        if (texture.Native is Texture t) return t ? t : null;
        if (texture.Png == null) return null;
        var decoded = Texture2D.FromImage(texture.Png);
        texture.Native = decoded;
        return decoded;
    }

    private static ERect ToEngine(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToEngine(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static Texture2D MakeDisc()
    {
        var t = new Texture2D(DiscSize, DiscSize) { name = "GuiDisc" };
        var pixels = new Color32[DiscSize * DiscSize];
        var centre = (DiscSize - 1) / 2f;
        for (var y = 0; y < DiscSize; y++)
            for (var x = 0; x < DiscSize; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                var a = Math.Clamp(DiscSize / 2f - d, 0, 1);
                pixels[y * DiscSize + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }
}
