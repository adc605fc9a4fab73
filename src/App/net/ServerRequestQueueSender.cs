using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using Google.Protobuf;
using Mvc;
using Network;

// The single sender: one request in flight, sign-in requests first, common ones only while the
// token is effective; retries with growing waits and a question after repeated failures.
[ReceiveNoti(NotificationStatics.StartServerRequestQueueSender)]
public class ServerRequestQueueSender : BaseAsyncCommand
{
    public const int MAX_RETRY_COUNT = 3;

    public const string ReconnectText = "网络请求超时，是否需要重连？";
    public const string ReconnectTitle = "提示";

    // A reply that arrives but does not parse is sent again after this pause, not at once.
    private const float UnreadableReplyPause = 1f;

    // One sender per process: a second start hands the new proxy to the running one.
    private static ServerRequestQueueSender? active;
    private static Coroutine? running;
    private static CoroutineHelper? runner;

    private ServerProxy proxy;
    private ServerProxy? nextProxy;

    // A request sent before the frame was drawn, by the late send, for the routine to take up.
    private (IServerRequest Request, bool Login, IServerTransfer Transfer)? sentLate;
    private bool idle;

    // One id per request, the same on every resend, so the server can tell a resend from a new request.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IServerRequest, object> requestIds = [];
    private long lastRequestId = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue) * (1L << 24);

    public ServerRequestQueueSender() =>
        proxy = AppFacade.GetInstance().RetrieveProxy<ServerProxy>() ?? throw new InvalidOperationException("No ServerProxy is registered.");

    public static bool IsRunning =>
        running is { isDone: false } && Engine.Object.IsAlive(runner) && ReferenceEquals(CoroutineHelper.GetInstance(), runner);

    public override IEnumerator Execute(INotification notification)
    {
        if (IsRunning)
        {
            active!.nextProxy = proxy;
            yield break;
        }
        active = this;
        runner = CoroutineHelper.GetInstance();
        if (runner.GetComponent<LateSend>() is null) runner.gameObject.AddComponent<LateSend>();
        running = CoroutineHelper.Run(Send());
    }

    // Sends a request asked for during this frame's updates before the frame is drawn, so its reply can
    // come while the frame is drawn and be read at the start of the next: one frame a request, not two.
    private sealed class LateSend : Behaviour
    {
        protected override void LateUpdate()
        {
            if (IsRunning) active?.SendWaiting();
        }
    }

    private void SendWaiting()
    {
        if (!idle || sentLate is not null) return;
        SwitchProxy();
        var (request, login) = Pick();
        // One without bytes is left to the routine, which reports it.
        if (request is null || CreateRequest(request) is not { } envelope) return;
        Debug.Log("Send server request " + request.Op);
        sentLate = (request, login, AppServices.Current.Transport.Post(proxy.url, envelope));
    }

    private IEnumerator Send()
    {
        IServerRequest? last = null;
        var failures = 0;
        while (true)
        {
            IServerRequest? request;
            bool login;
            byte[]? envelope;
            IServerTransfer? sent = null;
            if (sentLate is { } late)
            {
                sentLate = null;
                (request, login, sent) = late;
                envelope = null;
            }
            else
            {
                SwitchProxy();
                (request, login) = Pick();
                if (request is null)
                {
                    idle = true;
                    yield return null;
                    idle = false;
                    continue;
                }
                Debug.Log("Send server request " + request.Op);
                envelope = CreateRequest(request);
                if (envelope is null)
                {
                    Debug.LogError($"Request {request.Op} has no bytes to send.");
                    Complete(request, login, succeed: false);
                    continue;
                }
            }

            // The count follows the request across resends, so the reconnect question does come.
            if (!ReferenceEquals(request, last)) failures = 0;
            last = request;

            byte[]? body = null;
            var transferred = false;
            var gaveUp = false;
            while (true)
            {
                using var transfer = sent ?? AppServices.Current.Transport.Post(proxy.url, envelope!);
                sent = null;
                yield return new WaitUntil(() => transfer.Outcome != TransferOutcome.Pending || request.isDone);
                if (request.isDone) break;

                if (transfer.Outcome == TransferOutcome.Success)
                {
                    (body, transferred) = (transfer.Body, true);
                    break;
                }

                Debug.LogError(transfer.Error ?? "Request failed");
                failures++;
                if (failures > MAX_RETRY_COUNT)
                {
                    var retry = true;
                    yield return AppServices.Current.AskReconnect(ReconnectText, ReconnectTitle, answer => retry = answer);
                    failures = 0;
                    if (!retry)
                    {
                        gaveUp = true;
                        break;
                    }
                }
                else
                {
                    yield return new WaitForSeconds(failures);
                }
                if (request.isDone) break;

                if (transfer.Outcome == TransferOutcome.HttpError)
                {
                    body = transfer.Body;
                    break;
                }
                envelope = CreateRequest(request)!;
            }

            // Cleared while in flight: its outcome stands and nothing else leaves its queue.
            if (request.isDone) continue;
            if (gaveUp)
            {
                Complete(request, login, succeed: false);
                continue;
            }

            if (Parse(body) is not { } reply)
            {
                if (transferred) yield return new WaitForSeconds(UnreadableReplyPause);
                continue;
            }

            if (!login && HandleInvalidTokenError(request, reply)) continue;

            DecodeResp(request, reply);
            Complete(request, login, request.Succeed);
        }
    }

    private static CommonResp? Parse(byte[]? body)
    {
        try
        {
            return CommonResp.Parser.ParseFrom(body ?? []);
        }
        catch (InvalidProtocolBufferException e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    // Between requests only, so a request is sent and completed through one proxy.
    private void SwitchProxy()
    {
        if (nextProxy is not { } next) return;
        next.TakeQueuesOf(proxy);
        (proxy, nextProxy) = (next, null);
    }

    private (IServerRequest? Request, bool Login) Pick()
    {
        if (proxy.PeekLogin() is { } login) return (login, true);
        if (proxy.IsTokenEffective() && proxy.PeekCommon() is { } common) return (common, false);
        return (null, false);
    }

    // Built anew for every transfer, so a resend carries the user id and token of that moment.
    private byte[]? CreateRequest(IServerRequest request)
    {
        var bytes = request.GetReqBytes();
        if (bytes is null) return null;
        // The bytes are only read, into the envelope's own, before this returns: no copy of them is needed.
        var envelope = new CommonReq { Msgarr = { new Submsg { Cmd = request.Op, Body = UnsafeByteOperations.UnsafeWrap(bytes) } } };
        envelope.RequestId = (long)requestIds.GetValue(request, _ => ++lastRequestId);
        if (proxy.userID.Length > 0) envelope.Uid = proxy.userID;
        if (proxy.token.Length > 0) envelope.Token = proxy.token;
        return envelope.ToByteArray();
    }

    // True when the reply refuses the token: the reply is dropped and the request waits at the head.
    private bool HandleInvalidTokenError(IServerRequest request, CommonResp reply)
    {
        if (!reply.Msgarr.Any(m => m.Cmd == (int)OpCode.TokenRefused)) return false;
        if (proxy.IsTokenEffective())
        {
            Debug.LogWarning("@@@Token Refused :" + request.Op);
            proxy.SetTokenState(false);
            proxy.IsRelogin = true;
            AppFacade.GetInstance().SendNotification(NotificationStatics.ReLogin);
        }
        return true;
    }

    private void DecodeResp(IServerRequest request, CommonResp reply)
    {
        if (!reply.State || reply.Msgarr.Count == 0)
        {
            Debug.LogError("Internal server error!!!");
            request.Succeed = false;
            return;
        }
        try
        {
            var answered = false;
            foreach (var part in reply.Msgarr)
            {
                Debug.Log("DecodeResp " + part.Cmd);
                if (part.Cmd == request.Op)
                {
                    request.SetRespBytes(part.Body.ToByteArray());
                    answered = true;
                }
                else
                {
                    Route(part);
                }
            }
            // A reply without the request's own answer is no success.
            request.Succeed = answered;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            request.Succeed = false;
        }
    }

    private void Route(Submsg part)
    {
        var code = part.Cmd.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<ServerProxy>()?.GetRespType(part.Cmd) is { } type)
        {
            facade.SendNotification(ReceiveCommonResp.Header + code, ParserOf(type, code).ParseFrom(part.Body));
        }
        else
        {
            facade.SendNotification(ReceiveCommonResp.RawHeader + code, part.Body.ToByteArray());
        }
    }

    // A message type's parser, looked up once per type.
    private static readonly ConcurrentDictionary<Type, MessageParser?> parsers = new();

    private static MessageParser ParserOf(Type type, string code) =>
        parsers.GetOrAdd(type, t => t.GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as MessageParser)
        ?? throw new InvalidOperationException($"Route type {type.FullName} of {code} has no parser.");

    private void Complete(IServerRequest request, bool login, bool succeed)
    {
        request.Succeed = succeed;
        request.isDone = true;
        if (login ? ReferenceEquals(proxy.PeekLogin(), request) : ReferenceEquals(proxy.PeekCommon(), request))
        {
            if (login) proxy.DequeueLogin();
            else proxy.DequeueCommon();
        }
    }
}
