using Google.Protobuf;
using Network;

namespace LocalServer.Api;

// What a handler knows of the request it answers, and the further messages it adds to the reply.
internal sealed class OpContext(long? userId, string client = "")
{
    private readonly List<Submsg> pushed = [];

    // The signed-in user; only sign-in handlers run without one.
    public long UserId => userId ?? throw new InvalidOperationException("This operation needs a signed-in user.");

    // Who sent the request (its remote address), for per-client limits.
    public string Client => client;

    public IReadOnlyList<Submsg> Pushed => pushed;

    public void Push(OpCode op, IMessage message) =>
        pushed.Add(new Submsg { Cmd = (int)op, Body = message.ToByteString() });
}
