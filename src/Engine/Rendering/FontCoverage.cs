/*
 * Works out which code points a font maps to a real glyph by reading its big-endian tables
 * directly. Read finds the character map, picks one Unicode subtable and passes it to the reader
 * for its format, which adds to a shared set. Slicing beyond the data throws, and Read catches
 * that, so a truncated font gives a partial or empty set instead of an error.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

// Which characters a TrueType font has glyphs for, read from its character map (formats 4 and 12).
internal static class FontCoverage
{
    public static HashSet<int> Read(byte[] ttf)
    {
        var covered = new HashSet<int>();
        try
        {
            var data = ttf.AsSpan();
            var tables = U16(data, 4);
            var cmap = -1;
            for (var i = 0; i < tables; i++)
            {
                // Table records follow a 12-byte header and take 16 bytes each, with the tag first
                // and the table's file offset at byte 8.
                var record = 12 + i * 16;
                if (data.Slice(record, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(data, record + 8);
            }
            if (cmap < 0) return covered;
            int best = -1, bestFormat = 0;
            var count = U16(data, cmap + 2);
            for (var i = 0; i < count; i++)
            {
                var record = cmap + 4 + i * 8;
                var platform = U16(data, record);
                var encoding = U16(data, record + 2);
                var offset = cmap + (int)U32(data, record + 4);
                var format = U16(data, offset);
                // Platform 0 is Unicode; on platform 3, Windows, encoding 1 covers the 16-bit
                // range and 10 the full one.
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode || format is not (4 or 12)) continue;
                // Format 12 wins over 4 because it can reach characters above U+FFFF. Of two
                // subtables in the same format, the first is kept.
                if (format > bestFormat)
                {
                    best = offset;
                    bestFormat = format;
                }
            }
            if (best < 0) return covered;
            if (bestFormat == 12) ReadFormat12(data, best, covered);
            else ReadFormat4(data, best, covered);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged table: what was read so far stands.
        }
        return covered;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int table, HashSet<int> covered)
    {
        // The field stores twice the segment count. Four parallel arrays follow, with 2 bytes of
        // padding after the first: for 3 segments they start at bytes 14, 22, 28 and 34 of the
        // table.
        var segments = U16(data, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            var end = U16(data, ends + s * 2);
            var start = U16(data, starts + s * 2);
            var delta = U16(data, deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            var rangeOffset = U16(data, rangeOffsetAt);
            // 0xFFFF belongs to the closing segment that ends the table and is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Addition wraps at 16 bits, so a large delta acts as a negative one: 65 + 65500
                // gives 29.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, not from the
                    // start of the table. A 0 found there means no glyph, so the delta must not be
                    // added to it.
                    var g = U16(data, rangeOffsetAt + rangeOffset + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) covered.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int table, HashSet<int> covered)
    {
        var groups = U32(data, table + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = table + 16 + (int)g * 12;
            var start = U32(data, group);
            // Capping at the last Unicode code point keeps a damaged group from looping over
            // billions of values.
            var end = Math.Min(U32(data, group + 4), 0x10FFFF);
            var startGlyph = U32(data, group + 8);
            for (var c = start; c <= end; c++)
                if (startGlyph + (c - start) != 0) covered.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
