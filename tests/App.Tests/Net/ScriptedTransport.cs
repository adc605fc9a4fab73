using Google.Protobuf;
using Network;

namespace App.Tests.Net;

// Stands in for HTTP: records every envelope posted and lets the test decide how each transfer ends.
public sealed class ScriptedTransport : IServerTransport
{
    public List<ScriptedTransfer> Posts { get; } = [];

    // When set, each post is answered at once with what it returns.
    public Func<CommonReq, CommonResp>? AutoReply { get; set; }

    public ScriptedTransfer Last => Posts[^1];

    public IEnumerable<ScriptedTransfer> Pending => Posts.Where(p => p.Outcome == TransferOutcome.Pending);

    public IServerTransfer Post(string url, byte[] envelope)
    {
        var transfer = new ScriptedTransfer(url, CommonReq.Parser.ParseFrom(envelope));
        Posts.Add(transfer);
        if (AutoReply is { } reply) transfer.Reply(reply(transfer.Envelope));
        return transfer;
    }

    public static CommonResp Answer(int op, IMessage? message = null, params Submsg[] more)
    {
        var reply = new CommonResp { State = true, Msgarr = { new Submsg { Cmd = op, Body = message?.ToByteString() ?? ByteString.Empty } } };
        reply.Msgarr.Add(more);
        return reply;
    }

    public static CommonResp Refusal() =>
        new() { State = true, Msgarr = { new Submsg { Cmd = (int)OpCode.TokenRefused } } };
}
