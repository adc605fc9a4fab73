using System.Buffers.Binary;

namespace Engine.Audio;

// An OGG file is checked page by page before the Vorbis decoder sees it: the decoder does not survive
// every damaged stream, and a small file can declare hours of sound. Every page carries a checksum, so
// damage is found here; the declared length is held to a limit, and the comment header, where a wrong
// length makes the decoder free memory it never had, must hold what its lengths say.
internal static class OggCheck
{
    public const int MaxChannels = 8;
    // Ten minutes of 48 kHz stereo; no sound of ours comes near it.
    public const long MaxSamples = 48_000L * 2 * 600;

    private const int HeaderLength = 27;
    private static readonly uint[] CrcTable = MakeCrcTable();

    // Why the file is refused, or null when its pages are whole and its length is within the limit.
    public static string? Refusal(ReadOnlySpan<byte> data)
    {
        var pos = 0;
        var channels = 0;
        long frames = -1;
        // The first two packets (identification and comments), put together from the pages' segments.
        var packets = new List<byte[]>();
        var packet = new List<byte>();
        while (pos < data.Length)
        {
            if (data.Length - pos < HeaderLength || !data.Slice(pos, 4).SequenceEqual("OggS"u8))
                return $"no page starts at byte {pos}";
            if (data[pos + 4] != 0) return $"the page at byte {pos} has version {data[pos + 4]}";
            var segments = data[pos + 26];
            if (data.Length - pos < HeaderLength + segments) return $"the page at byte {pos} is cut short";
            var bodyLength = 0;
            foreach (var lacing in data.Slice(pos + HeaderLength, segments)) bodyLength += lacing;
            var pageLength = HeaderLength + segments + bodyLength;
            if (data.Length - pos < pageLength) return $"the page at byte {pos} is cut short";
            var page = data.Slice(pos, pageLength);
            if (Crc(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..])) return $"the page at byte {pos} is damaged (its checksum does not match)";
            var body = page[(HeaderLength + segments)..];
            var at = 0;
            foreach (var lacing in page.Slice(HeaderLength, segments))
            {
                if (packets.Count < 2) packet.AddRange(body.Slice(at, lacing));
                at += lacing;
                if (lacing < 255 && packets.Count < 2)
                {
                    packets.Add([.. packet]);
                    packet.Clear();
                }
            }
            if (pos == 0)
            {
                // The identification header: 0x01 "vorbis", version, channels, rate.
                if (body.Length < 16 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8)) return "it is no Vorbis stream";
                channels = body[11];
                if (channels is 0 or > MaxChannels) return $"it declares {channels} channels";
            }
            frames = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            pos += pageLength;
        }
        if (channels == 0) return "it is empty";
        if (packets.Count < 2) return "it has no comment header";
        if (CommentRefusal(packets[1]) is { } comments) return comments;
        // The decoder sizes its buffer from the last page's position.
        if (frames < 0) return "its length cannot be read";
        if (frames > MaxSamples / channels) return $"{frames} frames of {channels} channels is longer than allowed ({MaxSamples} samples)";
        return null;
    }

    // 0x03 "vorbis", the vendor's text, the number of comments, then each comment's length and text.
    private static string? CommentRefusal(ReadOnlySpan<byte> header)
    {
        if (header.Length < 7 || header[0] != 3 || !header.Slice(1, 6).SequenceEqual("vorbis"u8)) return "it has no comment header";
        var rest = header[7..];
        if (!Skip(ref rest)) return "the comment header's vendor does not fit in it";
        if (rest.Length < 4) return "the comment header is cut short";
        var count = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        rest = rest[4..];
        if (count > (uint)rest.Length / 4) return $"the comment header declares {count} comments";
        for (var i = 0u; i < count; i++)
            if (!Skip(ref rest)) return $"comment {i} does not fit in the comment header";
        return null;
    }

    // A 32-bit length and that many bytes.
    private static bool Skip(ref ReadOnlySpan<byte> rest)
    {
        if (rest.Length < 4) return false;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        if (length > (uint)rest.Length - 4) return false;
        rest = rest[(4 + (int)length)..];
        return true;
    }

    // The checksum of a page with its own checksum field taken as zero (polynomial 0x04C11DB7, no reflection).
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        var crc = 0u;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var r = i << 24;
            for (var bit = 0; bit < 8; bit++) r = (r & 0x8000_0000) != 0 ? (r << 1) ^ 0x04C1_1DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
