using Google.Protobuf;

// A typed request of the core. Req is held, not copied: each send serializes it anew.
[AppFramework.Lua.LuaOpen]
public class ServerRequest<ReqType, RespType> : IServerRequest
    where ReqType : IMessage<ReqType>
    where RespType : class, IMessage<RespType>, new()
{
    private static readonly MessageParser<RespType> parser = new(() => new RespType());

    public ServerRequest(int op, ReqType req)
    {
        Req = req;
        Op = op;
    }

    public bool Succeed { get; set; }

    public int Op { get; }

    public ReqType Req { get; }

    // Null until a sub-message of the reply carried this request's code.
    public RespType? Resp { get; private set; }

    public bool isDone { get; set; }

    public object? Current => null;

    public byte[] GetReqBytes() => Req.ToByteArray();

    // A parse error leaves Resp as it was.
    public void SetRespBytes(byte[] bytes) => Resp = parser.ParseFrom(bytes);

    public bool MoveNext() => !isDone;

    public void Reset() { }
}
