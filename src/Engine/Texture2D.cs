/*
 * Keeps an image's pixels in main memory, row by row, and marks changes by raising version, which
 * the texture cache compares before it draws on its GPU copy. LoadImage and Reinitialize raise it
 * themselves; SetPixel and SetPixels32 do not, so a batch of edits needs one Apply at the end.
 */
namespace Engine;

public sealed class Texture2D : Texture
{
    private Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture has at least one pixel.");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
        name = "Texture2D";
    }

    /// <summary>
    /// Each read makes a new 1x1 texture, so two reads give two different objects.
    /// </summary>
    public static Texture2D whiteTexture
    {
        get
        {
            var t = new Texture2D(1, 1);
            t.SetPixel(0, 0, Color.white);
            return t;
        }
    }

    internal ReadOnlySpan<Color32> Pixels => pixels;

    // Replaces size and pixels with the decoded PNG or JPG; false (texture unchanged) when it cannot be read.
    public bool LoadImage(byte[] data)
    {
        var decoded = Rendering.ImageCodec.Decode(data);
        if (decoded is null) return false;
        (width, height, pixels) = decoded.Value;
        version++;
        return true;
    }

    /// <summary>
    /// The 1x1 texture is only a start that LoadImage replaces in size and content; null when the
    /// bytes cannot be decoded.
    /// </summary>
    public static Texture2D? FromImage(byte[] data)
    {
        var t = new Texture2D(1, 1);
        return t.LoadImage(data) ? t : null;
    }

    public byte[] EncodeToPNG() => Rendering.ImageCodec.EncodePng(width, height, pixels);

    /// <summary>
    /// Gives a copy: edits to it reach the texture only through SetPixels32.
    /// </summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels.", nameof(colors));
        colors.CopyTo(pixels, 0);
    }

    /// <summary>
    /// Coordinates outside the texture read the nearest edge pixel: in a 4x4 texture (-1, 5) reads
    /// index 3 * 4 + 0 = 12. SetPixel ignores such coordinates instead.
    /// </summary>
    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color color)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        pixels[y * width + x] = color;
    }

    /// <summary>
    /// The old pixels are dropped, not rescaled; the new ones start zeroed.
    /// </summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        pixels = new Color32[newWidth * newHeight];
        version++;
    }

    // Sends changed pixels to the graphics card on the next draw.
    public void Apply() => version++;
}
