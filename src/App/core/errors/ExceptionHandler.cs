/*
 * Carries an error line through two queues: the log hook fills the captured one, and Update
 * empties it, fingerprints each text and passes unseen ones to the waiting one. Update also starts
 * an upload routine whenever none is running. Report sends the fingerprint first, and Details
 * sends the full text only if the service asks for it.
 */
using System.Collections;
using Engine;
using GameSystems.App;

// Reports every error, assertion and exception line of the log to the error collection service, each
// distinct text once per process. The log hook runs on whichever thread wrote the line and only queues
// it; the main thread takes the queue once a frame and does the rest. Uploads go one at a time from a
// bounded queue, with the login token taken out of every text.
public class ExceptionHandler : Behaviour
{
    /// <summary>
    /// Bounds what is held between two frames; lines beyond it are counted but not kept.
    /// </summary>
    public const int MaxCaptured = 256;
    public const int MaxWaitingUploads = 32;
    public const float UploadTimeout = 5f;

    private static readonly SceneSingleton<ExceptionHandler> instance = new("ExceptionHandler", survivesSceneLoads: true);

    public static ExceptionHandler? Instance => instance.Current;

    public static ExceptionHandler GetInstance() => instance.Instance;

    /// <summary>
    /// Volatile because the hook reads it on whichever thread is logging.
    /// </summary>
    public volatile bool sendMessage = true;
    public string m_device = "";
    public string m_user_id = "";
    public string m_platform = "lumenfold";
    public string m_app_version = "x.x.x";
    /// <summary>
    /// Holds fingerprints, not texts. A code is entered when its text is queued, so an upload that
    /// fails is not tried again in this process.
    /// </summary>
    public readonly HashSet<string> m_dic_exception = new(StringComparer.Ordinal);

    /// <summary>
    /// Shared between threads, so it and droppedCaptures are touched only under a lock on this
    /// queue. The waiting queue and the fingerprint set need none, as Update and what it calls use
    /// them on the main thread.
    /// </summary>
    private readonly Queue<ErrorMessage> captured = new();
    private readonly Queue<(string code, string message)> waiting = new();
    private Coroutine? uploading;
    private bool hooked;
    private int droppedCaptures;

    public void SetDevice(string deviceInfo) => m_device = deviceInfo;

    public void SetUserID(string userID) => m_user_id = userID;

    public void SetAppVersion(string version) => m_app_version = version;

    // Errors taken for upload but not yet sent (the one in flight excluded).
    public int WaitingUploads => waiting.Count;

    /// <summary>
    /// False both before the first upload and after the last one has finished.
    /// </summary>
    public bool IsUploading => uploading is { isDone: false };

    protected override void Awake()
    {
        // An instance that can't claim the singleton leaves the log unhooked, so a line isn't
        // captured twice. Its hooked flag stays false, and OnDestroy then has nothing to undo.
        if (!instance.Claim(this)) return;
        Debug.logMessageReceivedThreaded += OnReceivedMessage;
        hooked = true;
        Debug.Log("@@@@@@[ErrorReport]：注册\n ");
    }

    protected override void OnDestroy()
    {
        Debug.Log("@@@@@@[ErrorReport]：注销\n ");
        if (!hooked) return;
        Debug.logMessageReceivedThreaded -= OnReceivedMessage;
        hooked = false;
    }

    // Any thread: nothing but the flag and the queue, under the queue's lock.
    public void OnReceivedMessage(string logString, string stackTrace, LogType type)
    {
        // Plain log lines stop here. This class reports its own troubles with Debug.Log for that
        // reason: written as errors, they would be captured and uploaded in turn.
        if (!sendMessage || type is not (LogType.Error or LogType.Assert or LogType.Exception)) return;
        lock (captured)
        {
            // With 300 errors between two frames, 256 are queued and 44 only counted.
            if (captured.Count >= MaxCaptured)
            {
                droppedCaptures++;
                return;
            }
            captured.Enqueue(new ErrorMessage(type, logString, stackTrace));
        }
    }

    protected override void Update()
    {
        foreach (var message in TakeCaptured()) Fingerprint(message);
        // Starts at most one upload a frame, and only after the previous routine has ended, which
        // keeps the uploads in sequence.
        if (!IsUploading && waiting.Count > 0)
        {
            var (code, text) = waiting.Dequeue();
            uploading = StartCoroutine(Report(code, text));
        }
    }

    // Most frames have nothing to take; those allocate nothing.
    private ErrorMessage[] TakeCaptured()
    {
        int dropped;
        ErrorMessage[] taken;
        lock (captured)
        {
            // The drop count is tested too, so a pending count is still reported and reset.
            if (captured.Count == 0 && droppedCaptures == 0) return [];
            taken = [.. captured];
            captured.Clear();
            dropped = droppedCaptures;
            droppedCaptures = 0;
        }
        // Logged after the lock is released, so other threads' errors don't wait on this write.
        if (dropped > 0) Debug.Log($"@@@@@@[ErrorReport] {dropped} error lines came faster than they could be taken and were not reported.");
        return taken;
    }

    private void Fingerprint(ErrorMessage message)
    {
        // Scrubbed before hashing, so the fingerprint, the log line and the upload all come from
        // the same cleaned text.
        var text = UserToken.Scrub(message.GetErrorMessageString());
        var code = ErrorFingerprint.Of(text);
        Debug.Log($"@@@@@@[ErrorReport][发现异常][MD5]：{code}[String]：{text}");
        // Tested before the room check, so a known error is dropped silently even when the queue
        // is full.
        if (m_dic_exception.Contains(code)) return;
        if (waiting.Count >= MaxWaitingUploads)
        {
            // Left unmarked, so it is reported when it comes again with room in the queue.
            Debug.Log("@@@@@@[ErrorReport] upload queue full; " + code + " not sent.");
            return;
        }
        m_dic_exception.Add(code);
        waiting.Enqueue((code, text));
    }

    private IEnumerator Report(string code, string text)
    {
        // This first request carries the code but not the text, so a known error costs only a
        // small exchange.
        var url = PackageInfo.inst.ErrInfoUrl + "hashError";
        using var request = WebRequest.Post(url, new List<KeyValuePair<string, string>>
        {
            new("code", code), new("platform", m_platform), new("user_id", m_user_id), new("device", m_device), new("app_version", m_app_version),
        });
        request.timeout = UploadTimeout;
        Debug.Log("@@@@@@[ErrorReport][url][hashError]：" + url);
        yield return request.SendWebRequest();
        if (request.errorKind != WebRequestError.None)
        {
            Debug.Log("@@@@@@[ErrorReport][code][ERROR]：" + request.error);
            yield break;
        }
        var body = request.text ?? "";
        Debug.Log("@@@@@@[ErrorReport][code][downloadHandler]：" + body);
        var reply = JsonUtility.FromJson<ErrorReportCodeResp>(body);
        // Details go out only when status is 200, the code is new and a signature came back.
        // Yielding Details keeps this routine unfinished until it ends, so the next upload waits
        // for both requests.
        if (reply.status == 200 && reply.isNew && !string.IsNullOrEmpty(reply.infoSign))
            yield return Details(code, text, reply.infoSign);
    }

    private IEnumerator Details(string code, string text, string infoSign)
    {
        var url = PackageInfo.inst.ErrInfoUrl + "errorInfo";
        using var request = WebRequest.Post(url, new List<KeyValuePair<string, string>>
        {
            new("code", code), new("info", text), new("platform", m_platform), new("device", m_device), new("user_id", m_user_id), new("app_version", m_app_version),
        });
        request.timeout = UploadTimeout;
        // Returns the signature from the first reply, which ties this request to that answer.
        request.SetRequestHeader("authtoken", infoSign);
        Debug.Log("@@@@@@[ErrorReport][url][errorInfo]：" + url);
        yield return request.SendWebRequest();
        if (request.errorKind != WebRequestError.None)
        {
            Debug.Log("@@@@@@[ErrorReport][info][ERROR]：" + request.error);
            yield break;
        }
        var body = request.text ?? "";
        Debug.Log($"@@@@@@[ErrorReport][info][codeReq.code]：{code}[downloadHandler]：{body}");
        ErrorReportInfoResp reply;
        try
        {
            reply = JsonUtility.FromJson<ErrorReportInfoResp>(body);
        }
        catch (ArgumentException e)
        {
            // Goes to standard error instead of the engine's log, and the exception then ends the
            // routine.
            Console.Error.WriteLine(e.Message);
            throw;
        }
        Debug.Log(reply.status == 200
            ? "@@@@@@[ErrorReport][info][respInfoReport.status]：200"
            : "@@@@@@[ErrorReport][info][respInfoReport.status]：[ERROR]" + reply.status);
    }
}
