// The scripts' request: bytes they serialized themselves, and the reply body as it came.
[AppFramework.Lua.LuaOpen]
public class RawServerRequest : IServerRequest
{
    public RawServerRequest(int op, byte[]? req)
    {
        Op = op;
        Req = req;
    }

    public bool Succeed { get; set; }

    public int Op { get; }

    public byte[]? Req { get; }

    public byte[]? Resp { get; private set; }

    public bool isDone { get; set; }

    public object? Current => null;

    public byte[]? GetReqBytes() => Req;

    public void SetRespBytes(byte[] bytes) => Resp = bytes;

    public bool MoveNext() => !isDone;

    public void Reset() { }
}
