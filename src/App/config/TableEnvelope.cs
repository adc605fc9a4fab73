using Google.Protobuf;

namespace Config;

// A table file's envelope (xresloader_datablocks: header = 1, repeated bytes data_block = 2) read in
// place: the header is parsed, and each data block is only found, so a row is parsed straight from
// the file's bytes instead of from a copy of its block. Other fields are skipped as protobuf skips
// unknown ones; a header given twice is merged, as protobuf merges it.
internal readonly struct TableEnvelope
{
    private readonly byte[] bytes;
    private readonly List<(int Start, int Length)> blocks;

    private TableEnvelope(byte[] bytes, xresloader_header? header, List<(int Start, int Length)> blocks)
    {
        this.bytes = bytes;
        Header = header;
        this.blocks = blocks;
    }

    public xresloader_header? Header { get; }

    public int BlockCount => blocks.Count;

    public ReadOnlySpan<byte> Block(int index) => bytes.AsSpan(blocks[index].Start, blocks[index].Length);

    private const int HeaderField = 1;
    private const int DataBlockField = 2;

    // Throws ConfigFileException for bytes that are no envelope (a damaged header too).
    public static TableEnvelope Read(byte[] bytes)
    {
        xresloader_header? header = null;
        var blocks = new List<(int, int)>();
        var at = 0;
        while (at < bytes.Length)
        {
            var tag = Varint(bytes, ref at);
            var (field, wire) = (tag >> 3, (int)(tag & 7));
            if (field == 0) throw Damaged("a field is numbered 0");
            switch (wire)
            {
                case 0:
                    Varint(bytes, ref at);
                    break;
                case 1:
                    Skip(bytes, ref at, 8);
                    break;
                case 2:
                    var length = Varint(bytes, ref at);
                    if (length > (ulong)(bytes.Length - at)) throw Damaged("a field runs past the end");
                    var start = at;
                    Skip(bytes, ref at, (int)length);
                    if (field == HeaderField)
                        header = MergeHeader(header, bytes.AsSpan(start, (int)length));
                    else if (field == DataBlockField)
                        blocks.Add((start, (int)length));
                    break;
                case 5:
                    Skip(bytes, ref at, 4);
                    break;
                default:
                    throw Damaged($"a field has wire type {wire}");
            }
        }
        return new TableEnvelope(bytes, header, blocks);
    }

    private static xresloader_header MergeHeader(xresloader_header? header, ReadOnlySpan<byte> bytes)
    {
        header ??= new xresloader_header();
        try
        {
            header.MergeFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw Damaged(e.Message);
        }
        return header;
    }

    private static ulong Varint(byte[] bytes, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= bytes.Length) throw Damaged("a number is cut short");
            var b = bytes[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw Damaged("a number is longer than ten bytes");
    }

    private static void Skip(byte[] bytes, ref int at, int count)
    {
        if (count > bytes.Length - at) throw Damaged("a field is cut short");
        at += count;
    }

    private static ConfigFileException Damaged(string why) => new($"the bytes are no table file envelope ({why})");
}
