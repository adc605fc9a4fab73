/*
 * Runs a single web request that writes to savePath, as a small state machine driven by its
 * caller. Start resets the counters and sends the request, and the caller then calls Update until
 * isDone. UpdateBody watches for the end, an error or a stall and moves the state to
 * FinishRequest; the following Update invokes completed and sets isDone. Success is an isDone
 * transfer with an empty error, and checking the file's content is left to the caller.
 */
using Engine;
using GameSystems.App;

namespace Download;

// One file transfer into its temporary file, polled once a frame. The stall limit counts time
// without a new byte on the engine's real-time clock, not the whole transfer.
public class Download
{
    public enum State { BodyRequest = 0, FinishRequest = 1, Completed = 2 }

    public Action? completed;
    private float _progress;
    private bool _isDone;
    public string? error;
    private string _url = "";
    private string _name = "";
    private string _path = "";
    private string _savePath = "";
    private State _state;
    private long _length;
    private string _md5 = "";
    private WebRequest? _request;
    /// <summary>
    /// Seconds without a change in downloadedBytes before the transfer is given up.
    /// </summary>
    public float timeout = 15.0f;
    public ulong lastBytes;
    public double lastRecieveTime = Time.realtimeSinceStartupAsDouble;
    public bool restart;

    public float progress { get => _progress; set => _progress = value; }
    public bool isDone { get => _isDone; set => _isDone = value; }
    public string url { get => _url; set => _url = value; }
    public string name { get => _name; set => _name = value; }
    public string path { get => _path; set => _path = value; }
    public string savePath { get => _savePath; set => _savePath = value; }
    public State state { get => _state; set => _state = value; }
    public long length { get => _length; set => _length = value; }
    public string md5 { get => _md5; set => _md5 = value; }
    public WebRequest? request { get => _request; set => _request = value; }

    /// <summary>
    /// Leaves error untouched, so a retry needs a new object to begin without the old error.
    /// </summary>
    public void Start()
    {
        progress = 0;
        isDone = false;
        lastBytes = 0;
        lastRecieveTime = Time.realtimeSinceStartupAsDouble;
        state = State.BodyRequest;
        // Content comes over https unless the server is on this machine.
        if (!AddressPolicy.IsAcceptable(url))
        {
            error = "Refused address: content is fetched over https unless the server is loopback";
            // No request exists here; the next Update still ends the transfer in the usual way,
            // with the error set.
            state = State.FinishRequest;
            return;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(savePath));
        if (folder is not null && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
        request = WebRequest.Get(url);
        request.downloadPath = savePath;
        request.SendWebRequest();
    }

    public void Update()
    {
        if (isDone) return;
        switch (state)
        {
            case State.BodyRequest:
                UpdateBody();
                break;
            case State.FinishRequest:
                // The callback runs before isDone is set, so it still sees false there.
                completed?.Invoke();
                isDone = true;
                state = State.Completed;
                break;
        }
    }

    /// <summary>
    /// Copies the request's error before testing isDone, because Release drops the request and its
    /// error with it.
    /// </summary>
    private void UpdateBody()
    {
        if (request is null) return;
        if (!string.IsNullOrEmpty(request.error))
            error = request.error;
        if (request.isDone)
        {
            progress = 1;
            Release();
            state = State.FinishRequest;
            return;
        }
        progress = request.downloadProgress;
        var now = Time.realtimeSinceStartupAsDouble;
        // Any change restarts the stall clock. With a timeout of 15 and the last change at 100.0,
        // a poll at 115.0 goes on and one at 115.1 fails. The wait for the first byte counts from
        // Start.
        if (request.downloadedBytes != lastBytes)
        {
            lastRecieveTime = now;
            lastBytes = request.downloadedBytes;
        }
        else if (now - lastRecieveTime > timeout)
        {
            error = "Downloading timeout";
            Release();
            state = State.FinishRequest;
        }
    }

    // The transfer is aborted too: a stopped download must not go on writing its file.
    public void Stop()
    {
        Release();
        isDone = true;
    }

    /// <summary>
    /// Can be called repeatedly, since the reference is cleared after the dispose.
    /// </summary>
    private void Release()
    {
        request?.Dispose();
        request = null;
    }
}
