/*
 * Checks the signature and the first chunk's type, then takes the size from fixed offsets without
 * touching pixel data.
 */
using System.Buffers.Binary;

namespace Gui;

/// <summary>Reads a PNG's size from its header, so layout needs no decoder.</summary>
public static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The 24 bytes reach the end of the height field, so ReadSize can slice freely once this
    /// passes.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> data) =>
        data.Length >= 24 && data[..8].SequenceEqual(Signature) && data.Slice(12, 4).SequenceEqual("IHDR"u8);

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new FormatException("Not a PNG image.");
        return (BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4)));
    }
}
