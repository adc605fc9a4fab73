using Google.Protobuf;
using Network;

namespace LocalServer.Api;

// Handlers by operation code. Open operations (sign-in, the version) run without a token; every other
// one needs the envelope's user id and that user's current token.
internal sealed class OpTable
{
    private readonly Dictionary<int, OpHandler> handlers = [];

    public void Open<TReq, TResp>(OpCode op, Func<OpContext, TReq, TResp> handle)
        where TReq : IMessage<TReq>, new() where TResp : IMessage =>
        Add(op, new OpHandler(true, (context, body) => handle(context, Parse<TReq>(body))));

    public void Signed<TReq, TResp>(OpCode op, Func<OpContext, TReq, TResp> handle)
        where TReq : IMessage<TReq>, new() where TResp : IMessage =>
        Add(op, new OpHandler(false, (context, body) => handle(context, Parse<TReq>(body))));

    // A signed operation that changes stored state: a resend under the same request id gets the first
    // answer (ApiEndpoint). Handlers still answer a repeat under a new id sensibly on their own.
    public void Change<TReq, TResp>(OpCode op, Func<OpContext, TReq, TResp> handle)
        where TReq : IMessage<TReq>, new() where TResp : IMessage =>
        Add(op, new OpHandler(false, (context, body) => handle(context, Parse<TReq>(body)), Changes: true));

    // Codes whose schema has no request message: the body is not read.
    public void Signed<TResp>(OpCode op, Func<OpContext, TResp> handle) where TResp : IMessage =>
        Add(op, new OpHandler(false, (context, _) => handle(context)));

    public bool TryGet(int op, out OpHandler handler) => handlers.TryGetValue(op, out handler!);

    private void Add(OpCode op, OpHandler handler)
    {
        if (!handlers.TryAdd((int)op, handler)) throw new InvalidOperationException($"{op} has two handlers.");
    }

    private static T Parse<T>(ByteString body) where T : IMessage<T>, new()
    {
        var message = new T();
        message.MergeFrom(body);
        return message;
    }
}
