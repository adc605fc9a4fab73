/*
 * Turns PNG or JPG bytes into Color32 pixels, and pixels back into PNG bytes. Decode picks the
 * format from the leading bytes, lets ImageLimits judge the declared size, and only then hands the
 * data to Raylib. Both directions flip the rows, and both free Raylib's native image in a finally
 * block.
 */
using Rl = Raylib_cs;

namespace Engine.Rendering;

// PNG and JPG to pixels and back, through Raylib's image functions (they need no window).
internal static unsafe class ImageCodec
{
    public static (int width, int height, Color32[] pixels)? Decode(byte[] data)
    {
        if (data.Length < 8) return null;
        var type = data[0] == 0x89 && data[1] == (byte)'P' ? ".png" : data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : null;
        if (type is null) return null;
        // A size that passes is at most 4096 * 4096 = 16777216 pixels, so the four-byte offsets
        // computed below, up to 67108864, fit an int.
        if (ImageLimits.Refusal(data) is { } refusal)
        {
            Debug.LogWarning($"Image not decoded: {refusal}.");
            return null;
        }
        RaylibLog.Quiet();
        var image = Rl.Raylib.LoadImageFromMemory(type, data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            // The copy below steps four bytes a pixel, so grey or three-channel images must be
            // converted first.
            Rl.Raylib.ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color32[image.Width * image.Height];
            var source = (byte*)image.Data;
            // Image rows run top to bottom; textures keep the bottom row first.
            for (var y = 0; y < image.Height; y++)
            {
                var row = source + (image.Height - 1 - y) * image.Width * 4;
                for (var x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
            }
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> bottomFirst)
    {
        RaylibLog.Quiet();
        // Comes from Raylib's allocator because UnloadImage frees it in the finally block.
        var buffer = (byte*)Rl.Raylib.MemAlloc((uint)(width * height * 4));
        for (var y = 0; y < height; y++)
        {
            // With height 3, input row 0 goes to buffer row 2, since an image starts at its top
            // row.
            var row = buffer + (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var c = bottomFirst[y * width + x];
                row[x * 4] = c.r;
                row[x * 4 + 1] = c.g;
                row[x * 4 + 2] = c.b;
                row[x * 4 + 3] = c.a;
            }
        }
        var image = new Rl.Image { Data = buffer, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            var size = 0;
            // Raylib reads the type as a C string, hence the closing zero.
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var png = Rl.Raylib.ExportImageToMemory(image, type, &size);
            if (png == null) throw new InvalidOperationException("PNG encoding failed.");
            // The bytes are copied into a managed array before the native block is freed.
            var result = new ReadOnlySpan<byte>(png, size).ToArray();
            Rl.Raylib.MemFree(png);
            return result;
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }
}
