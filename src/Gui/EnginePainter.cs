using Engine;
using ERect = Engine.Rect;

namespace Gui;

/// <summary>
/// Draws the UI on the engine's screen-space 2D layer. Rounded corners and ellipses come from one
/// generated disc texture; a blur is drawn as offset copies of the picture. Painting mode draws into the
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
        if (Resolve(texture) is not { } native) return;
        var c = ToEngine(tint);
        Draw2D.Texture(native, ToEngine(dest), c, Order);
        if (blur <= 0) return;
        // Two rings of faint copies around the picture soften it like a small blur kernel.
        var radius = blur * 4;
        var faint = c;
        faint.a *= 0.3f;
        foreach (var ring in new[] { radius, radius * 2 })
            foreach (var (x, y) in BlurTaps)
                Draw2D.Texture(native, ToEngine(dest with { X = dest.X + x * ring, Y = dest.Y + y * ring }), faint, Order);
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
