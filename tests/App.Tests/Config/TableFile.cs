/*
 * Serializes protobuf rows into an xresloader_datablocks envelope with a row count in its header.
 */
using Google.Protobuf;
using global::Config;

namespace App.Tests.Configuration;

// Builds table files the way the exporter writes them.
internal static class TableFile
{
    public static byte[] Of(params IMessage[] rows) => Raw((uint)rows.Length, [.. rows.Select(r => r.ToByteArray())]);

    /// <summary>
    /// Takes the count apart from the blocks, so a test can write a header that disagrees with its
    /// data; Of keeps the two equal.
    /// </summary>
    public static byte[] Raw(uint count, params byte[][] blocks)
    {
        var envelope = new xresloader_datablocks { Header = new xresloader_header { Count = count } };
        foreach (var block in blocks)
            envelope.DataBlock.Add(ByteString.CopyFrom(block));
        return envelope.ToByteArray();
    }
}
