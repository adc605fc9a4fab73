using Google.Protobuf;
using Network;

namespace LocalServer.Api;

// A reply body holding only field 1, the result code that every response message carries there.
internal static class ResultOnly
{
    public static Submsg For(int op, ResultCode result)
    {
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        output.WriteTag(1, WireFormat.WireType.Varint);
        output.WriteEnum((int)result);
        output.Flush();
        return new Submsg { Cmd = op, Body = ByteString.CopyFrom(buffer.ToArray()) };
    }
}
