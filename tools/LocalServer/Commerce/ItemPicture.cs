/*
 * Draws a square picture for an item id and encodes it as PNG without an imaging library. Png
 * fills an RGBA buffer pixel by pixel, compresses it, and writes the header, data and end chunks
 * in the order the format requires. The result depends only on the id, so an item keeps its
 * picture between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace LocalServer.Commerce;

// A store item's picture, drawn rather than shipped: a rounded tile in a soft colour of the item's
// own with a lighter disc, as a PNG.
internal static class ItemPicture
{
    public const int Size = 128;

    private static readonly (byte R, byte G, byte B)[] Colours =
    [
        (255, 179, 102), (124, 199, 255), (146, 222, 151), (255, 143, 171), (190, 160, 255), (255, 214, 102),
    ];

    public static byte[] Png(int itemId)
    {
        // The cast to uint keeps the index from going negative: id 8 gives 2, and id -1 becomes
        // 4294967295, which gives 3.
        var colour = Colours[(int)((uint)itemId % Colours.Length)];
        // Each row is a filter byte followed by four bytes per pixel, 513 bytes in all. The filter
        // byte stays 0, which means no filter.
        var raw = new byte[Size * (Size * 4 + 1)];
        for (var y = 0; y < Size; y++)
        {
            var row = y * (Size * 4 + 1);
            for (var x = 0; x < Size; x++)
            {
                var at = row + 1 + x * 4;
                // Skipped pixels keep alpha 0, so the corners are transparent.
                if (!InTile(x, y)) continue;
                var disc = Math.Pow(x - 64, 2) + Math.Pow(y - 58, 2) < 34 * 34;
                raw[at] = disc ? Lighter(colour.R) : colour.R;
                raw[at + 1] = disc ? Lighter(colour.G) : colour.G;
                raw[at + 2] = disc ? Lighter(colour.B) : colour.B;
                raw[at + 3] = 255;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height are followed by bit depth 8 and colour type 6 (RGBA); the last three
        // bytes stay 0 for the standard compression, filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        (header[8], header[9]) = (8, 6);
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The zlib stream writes its last block and checksum when disposed, so it must close
            // before ToArray.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Measures the distance to the nearest point of the inner square from 24 to 103. Pixel (0,0)
    /// is compared with (24,24): 1152 exceeds 576, so it is outside. Pixel (0,64) is exactly 24
    /// away and inside.
    /// </summary>
    private static bool InTile(int x, int y)
    {
        const int radius = 24, last = Size - 1;
        var cx = Math.Clamp(x, radius, last - radius);
        var cy = Math.Clamp(y, radius, last - radius);
        return Math.Pow(x - cx, 2) + Math.Pow(y - cy, 2) <= radius * radius;
    }

    /// <summary>
    /// The table of the reflected CRC-32 that PNG uses, one entry for each byte value.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Moves a channel halfway to white, rounding down: 102 becomes 178, and 255 stays, so the byte
    /// cannot overflow.
    /// </summary>
    private static byte Lighter(byte channel) => (byte)(channel + (255 - channel) / 2);

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data, which is
    /// why those two are joined first.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }
}
