using Engine;

namespace TestSupport;

// Pixel counts on screenshots of the 1920x1080 design, whatever size the shot was taken at.
// Linked into the app and the end-to-end tests.
internal static class ScreenPixels
{
    public static bool Near(Color32 c, byte r, byte g, byte b, int tolerance) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    // Pixels of a colour inside a box given in design units (1080 high), counted from the top left.
    public static int Count(Texture2D image, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance)
    {
        var scale = image.height / 1080f;
        var n = 0;
        for (var py = (int)(y * scale); py < (int)((y + h) * scale); py++)
            for (var px = (int)(x * scale); px < (int)((x + w) * scale); px++)
                if (Near(image.GetPixel(px, image.height - 1 - py), r, g, b, tolerance)) n++;
        return n;
    }
}
