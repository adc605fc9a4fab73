using Engine;
using Google.Protobuf;
using Network;

// The entry point of every server request: two queues (sign-in first), the login token and the
// route table for further messages of a reply. The token lives in memory only and is never logged.
[AppFramework.Lua.LuaOpen]
public class ServerProxy : BaseProxy
{
    // The sign-in codes, shared by every proxy of the process.
    private static readonly HashSet<int> loginOps =
        [(int)OpCode.WxloginTest, (int)OpCode.Wxlogin, (int)OpCode.PhoneLoginCode, (int)OpCode.PhoneLogin, (int)OpCode.WxTicket];

    private readonly Queue<IServerRequest> mCommonQueue = new();
    private readonly Queue<IServerRequest> mLoginQueue = new();
    private readonly Dictionary<int, Type> respRoute = [];
    private bool mIsTokenEffective = true;

    public string url = "";
    public string token = "";
    public string userID = "";

    public bool IsRelogin { get; set; }

    public override void OnRegister()
    {
        base.OnRegister();
        url = AppServices.Current.ApiUrl();
    }

    public ServerRequest<ReqType, RespType> Request<ReqType, RespType>(OpCode op, ReqType req)
        where ReqType : IMessage<ReqType>
        where RespType : class, IMessage<RespType>, new()
    {
        var request = new ServerRequest<ReqType, RespType>((int)op, req);
        Enqueue(request);
        return request;
    }

    public RawServerRequest RawRequest(int op, byte[]? bytes)
    {
        Debug.Log("lua RawRequest");
        var request = new RawServerRequest(op, bytes);
        Enqueue(request);
        return request;
    }

    public IServerRequest? PeekLogin() => mLoginQueue.TryPeek(out var r) ? r : null;

    public IServerRequest? DequeueLogin() => mLoginQueue.TryDequeue(out var r) ? r : null;

    public IServerRequest? PeekCommon() => mCommonQueue.TryPeek(out var r) ? r : null;

    public IServerRequest? DequeueCommon() => mCommonQueue.TryDequeue(out var r) ? r : null;

    public static void RegisterNewLoginOp(int opCode) => loginOps.Add(opCode);

    public static bool IsLoginOp(int opCode) => loginOps.Contains(opCode);

    public void AddRoute(int op, Type t) => respRoute[op] = t;

    public void RemoveRoute(int op, Type? t) => respRoute.Remove(op);

    public Type? GetRespType(int op)
    {
        Debug.Log("GetRespType " + op);
        if (respRoute.TryGetValue(op, out var type)) return type;
        Debug.Log($"Rount for opcode[{op}] not found!");
        return null;
    }

    public void SetTokenState(bool state) => mIsTokenEffective = state;

    public bool IsTokenEffective() => mIsTokenEffective;

    // Fails every waiting common request, head first; sign-in requests stay.
    public void ClearAllSR()
    {
        while (mCommonQueue.TryDequeue(out var request))
        {
            request.Succeed = false;
            request.isDone = true;
        }
    }

    // A new proxy of a re-registered network system takes the requests still waiting in the old one,
    // ahead of its own, so no caller is left waiting forever.
    public void TakeQueuesOf(ServerProxy previous)
    {
        if (ReferenceEquals(previous, this)) return;
        Prepend(mLoginQueue, previous.mLoginQueue);
        Prepend(mCommonQueue, previous.mCommonQueue);
    }

    private static void Prepend(Queue<IServerRequest> queue, Queue<IServerRequest> earlier)
    {
        var own = queue.ToArray();
        queue.Clear();
        while (earlier.TryDequeue(out var request)) queue.Enqueue(request);
        foreach (var request in own) queue.Enqueue(request);
    }

    private void Enqueue(IServerRequest request) =>
        (loginOps.Contains(request.Op) ? mLoginQueue : mCommonQueue).Enqueue(request);
}
