using System.Buffers.Binary;

namespace Engine.Rendering;

// The size an image declares, checked before any decoder allocates for it: a small file can declare a
// picture of gigabytes.
internal static class ImageLimits
{
    public const int MaxSide = 8192;
    public const long MaxPixels = 4096L * 4096;

    // Why the image is refused, or null when its declared size is within the limits.
    public static string? Refusal(ReadOnlySpan<byte> data)
    {
        if (DeclaredSize(data) is not var (width, height)) return "its size cannot be read";
        if (width <= 0 || height <= 0) return $"it declares {width}x{height} pixels";
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            return $"{width}x{height} pixels is larger than allowed ({MaxSide} a side, {MaxPixels / (1024 * 1024)} million pixels)";
        return null;
    }

    private static (int Width, int Height)? DeclaredSize(ReadOnlySpan<byte> data)
    {
        // PNG: the first chunk is IHDR, width and height as 32-bit big-endian numbers.
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return (BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]));
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8) return JpegSize(data);
        return null;
    }

    // JPEG: the first start-of-frame marker holds height, then width.
    private static (int, int)? JpegSize(ReadOnlySpan<byte> data)
    {
        var i = 2;
        while (i + 9 <= data.Length)
        {
            if (data[i] != 0xFF) return null;
            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return (BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]));
            if (length < 2) return null;
            i += 2 + length;
        }
        return null;
    }
}
