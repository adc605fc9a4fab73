/*
 * Encodes a pixel array as a complete PNG in memory. Write lays the pixels out as scanlines,
 * compresses them as one zlib stream and wraps the result in three chunks, which must come in the
 * order IHDR, IDAT, IEND. Chunk adds the length and checksum to each, using a table built once
 * when the class is first used.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ContentBuild.Art;

// RGBA pictures as PNG files (8-bit, no filter): plain and deterministic, enough for generated art.
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeTable();

    // Pixels top row first.
    public static byte[] Write(int width, int height, ArtColor[] pixels)
    {
        // Each row starts with a filter byte, left at 0 for no filter, so a picture 2 pixels wide
        // takes 9 bytes per row.
        var raw = new byte[height * (width * 4 + 1)];
        for (var y = 0; y < height; y++)
        {
            var row = y * (width * 4 + 1);
            for (var x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                var at = row + 1 + x * 4;
                (raw[at], raw[at + 1], raw[at + 2], raw[at + 3]) = (p.R, p.G, p.B, p.A);
            }
        }
        using var compressed = new MemoryStream();
        // The zlib stream must be closed before the bytes are read, since closing writes its last
        // block and checksum; leaveOpen keeps the memory stream usable after that.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (8, 6);
        // Bytes 8 and 9 say 8 bits per channel and RGBA; the last three stay 0, for standard
        // compression, standard filtering and no interlacing.
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts the data alone, while the checksum covers the type and the data, which
        // is why those two are joined in one buffer. An empty IEND has length 0 but still gets a
        // checksum.
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(body));
        s.Write(four);
    }

    private static uint Crc(byte[] data)
    {
        // The register starts with all bits set and is inverted at the end, as PNG readers expect
        // of CRC-32.
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Each entry is the effect of one byte value, worked out bit by bit from the low end
            // with the reversed polynomial, so Crc can take a byte per step.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
