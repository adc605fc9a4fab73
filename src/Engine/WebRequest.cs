using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

// An HTTP request over a shared HttpClient. The transfer runs in the background; its result is published
// on the main thread at the start of a frame, so isDone and the results never change in the middle of a frame.
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        Proxy = new LoopbackBypassProxy(),
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    }) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly List<(string name, string value)> headers = new();
    private readonly CancellationTokenSource cancel = new();
    private readonly HttpContent? content;
    private WebRequestAsyncOperation? operation;
    private long received;
    private long expected = -1;
    private volatile bool aborted;
    private Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private Decode decode;

    private enum Decode { None, Texture, Audio }

    private WebRequest(string url, string method, HttpContent? content)
    {
        this.url = url;
        this.method = method;
        this.content = content;
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    // A GET whose PNG or JPG body becomes texture when it completes.
    public static WebRequest GetTexture(string url) => new(url, "GET", null) { decode = Decode.Texture };

    // A GET whose WAV body becomes audioClip when it completes.
    public static WebRequest GetAudioClip(string url) => new(url, "GET", null) { decode = Decode.Audio };

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        var c = new ByteArrayContent(body);
        c.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new WebRequest(url, "POST", c);
    }

    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, Encoding.UTF8.GetBytes(body), contentType);

    // A form post (application/x-www-form-urlencoded), fields in the given order.
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new(url, "POST", new FormUrlEncodedContent(form));

    public string url { get; }
    public string method { get; }

    // Seconds before the request gives up with a time-out; 0 waits as long as it takes.
    public float timeout { get; set; }

    // When set before sending, the body goes into this file instead of memory; an existing file is replaced
    // only when the whole body has arrived.
    public string? downloadPath { get; set; }

    public bool isDone { get; private set; }
    public long responseCode { get; private set; }
    public WebRequestError errorKind { get; private set; }
    public string? error { get; private set; }
    public byte[]? data { get; private set; }
    public Texture2D? texture { get; private set; }
    public AudioClip? audioClip { get; private set; }
    public string? text => data is null ? null : Encoding.UTF8.GetString(data);
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref received);
    public float uploadProgress { get; private set; }

    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Min(1f, (float)Interlocked.Read(ref received) / total) : 0f;
        }
    }

    public void SetRequestHeader(string name, string value) => headers.Add((name, value));

    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, string> GetResponseHeaders() => responseHeaders;

    public WebRequestAsyncOperation SendWebRequest()
    {
        if (operation is not null) throw new InvalidOperationException("A request is sent only once.");
        operation = new WebRequestAsyncOperation(this);
        if (isDone)
        {
            operation.Complete();
            return operation;
        }
        var world = World.Current;
        if (timeout > 0) cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        // Started here rather than on a pool thread: the request is on its way without waiting for a
        // thread to wake, and everything after its first wait runs in the background anyway.
        _ = IsFileAddress(url) ? ReadFile(world) : Transfer(world);
        return operation;
    }

    // Stops the transfer; the request then completes with the Aborted error.
    public void Abort()
    {
        if (isDone || aborted) return;
        aborted = true;
        cancel.Cancel();
        if (operation is null) Finish(0, WebRequestError.Aborted, "Request aborted", null, new());
    }

    private async Task Transfer(World world)
    {
        long code = 0;
        var headersSeen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), url) { Content = content };
            foreach (var (name, value) in headers)
                if (!message.Headers.TryAddWithoutValidation(name, value)) content?.Headers.TryAddWithoutValidation(name, value);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            uploadProgress = 1f;
            code = (long)response.StatusCode;
            // As they came: parsing every header only to write it back as text costs each request its time.
            foreach (var h in response.Headers.NonValidated) headersSeen[h.Key] = h.Value.ToString();
            foreach (var h in response.Content.Headers.NonValidated) headersSeen[h.Key] = h.Value.ToString();
            Interlocked.Exchange(ref expected, response.Content.Headers.ContentLength ?? -1);
            var body = await Receive(response, cancel.Token).ConfigureAwait(false);
            var failed = code >= 400;
            world.Post(() => Finish(code, failed ? WebRequestError.HttpStatus : WebRequestError.None,
                failed ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}" : null, body, headersSeen));
        }
        catch (OperationCanceledException)
        {
            var kind = aborted ? WebRequestError.Aborted : WebRequestError.Timeout;
            world.Post(() => Finish(code, kind, aborted ? "Request aborted" : "Request timeout", null, headersSeen));
        }
        catch (HttpRequestException e)
        {
            world.Post(() => Finish(code, WebRequestError.Network, $"Cannot connect to destination host: {e.Message}", null, headersSeen));
        }
        catch (IOException e)
        {
            var kind = downloadPath is not null && code != 0 ? WebRequestError.DataProcessing : WebRequestError.Network;
            world.Post(() => Finish(code, kind, e.Message, null, headersSeen));
        }
        catch (UnauthorizedAccessException e)
        {
            world.Post(() => Finish(code, WebRequestError.DataProcessing, e.Message, null, headersSeen));
        }
        catch (Exception e)
        {
            // An address HttpClient refuses (relative, malformed, not http) must still complete the request,
            // or whoever waits on it waits forever.
            var kind = code != 0 ? WebRequestError.DataProcessing : WebRequestError.Network;
            world.Post(() => Finish(code, kind, $"{e.GetType().Name}: {e.Message}", null, headersSeen));
        }
    }

    private static bool IsFileAddress(string address) => address.StartsWith("file://", StringComparison.OrdinalIgnoreCase);

    // "file:///abs/path" (also "file://localhost/abs/path" and extra slashes) as a local path; null for another host.
    internal static string? LocalPathOf(string address)
    {
        var rest = address["file://".Length..];
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest["localhost".Length..];
        if (!rest.StartsWith('/')) return null;
        var path = Uri.UnescapeDataString(rest.TrimStart('/'));
        return OperatingSystem.IsWindows() ? path : "/" + path;
    }

    // A GET of a local file: the same results as over HTTP (200 and the body), a missing file a network error.
    private async Task ReadFile(World world)
    {
        try
        {
            var path = LocalPathOf(url) ?? throw new FileNotFoundException($"{url} names another host.");
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, useAsync: true);
            Interlocked.Exchange(ref expected, file.Length);
            var body = await Receive(file, cancel.Token).ConfigureAwait(false);
            world.Post(() => Finish(200, WebRequestError.None, null, body, new()));
        }
        catch (OperationCanceledException)
        {
            var kind = aborted ? WebRequestError.Aborted : WebRequestError.Timeout;
            world.Post(() => Finish(0, kind, aborted ? "Request aborted" : "Request timeout", null, new()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Post(() => Finish(0, WebRequestError.Network, $"Cannot read {url}: {e.Message}", null, new()));
        }
    }

    private async Task<byte[]?> Receive(HttpResponseMessage response, CancellationToken token)
    {
        await using var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return await Receive(source, token, response.Content.Headers.ContentLength).ConfigureAwait(false);
    }

    private async Task<byte[]?> Receive(Stream source, CancellationToken token, long? length = null)
    {
        // A pooled buffer: a request per frame would otherwise make 80 KB of garbage each.
        var buffer = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            return await Receive(source, buffer, length, token).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task<byte[]?> Receive(Stream source, byte[] buffer, long? length, CancellationToken token)
    {
        if (downloadPath is null)
        {
            // Sized by the announced length (when there is one), so the body is not copied once more.
            using var memory = length is > 0 and <= 1 << 30 ? new MemoryStream((int)length) : new MemoryStream();
            int n;
            while ((n = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                memory.Write(buffer, 0, n);
                Interlocked.Add(ref received, n);
            }
            return memory.Length == length && memory.Capacity == length ? memory.GetBuffer() : memory.ToArray();
        }
        var target = Path.GetFullPath(downloadPath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temp = $"{target}.{Guid.NewGuid():N}.part";
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                int n;
                while ((n = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                    Interlocked.Add(ref received, n);
                }
            }
            File.Move(temp, target, overwrite: true);
            return null;
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    private void Finish(long code, WebRequestError kind, string? message, byte[]? body, Dictionary<string, string> seenHeaders)
    {
        if (isDone) return;
        if (aborted && kind != WebRequestError.Aborted)
        {
            // An abort that raced with the last bytes still ends as aborted.
            kind = WebRequestError.Aborted;
            message = "Request aborted";
            body = null;
        }
        responseCode = code;
        errorKind = kind;
        error = message;
        data = body;
        responseHeaders = seenHeaders;
        if (kind == WebRequestError.None && body is not null && decode != Decode.None) DecodeBody(body);
        isDone = true;
        operation?.Complete();
    }

    // Runs on the main thread, where engine objects are made.
    private void DecodeBody(byte[] body)
    {
        var name = Path.GetFileNameWithoutExtension(Uri.TryCreate(url, UriKind.Absolute, out var address) ? address.AbsolutePath : url);
        if (decode == Decode.Texture) texture = Texture2D.FromImage(body);
        else audioClip = AudioClip.FromFile(body, name);
        if (texture is not null || audioClip is not null) return;
        errorKind = WebRequestError.DataProcessing;
        error = decode == Decode.Texture ? "The body is not a PNG or JPG image." : "The body is not a WAV, OGG or MP3 sound.";
    }

    public void Dispose()
    {
        Abort();
        content?.Dispose();
    }

    // Keeps the system's proxy settings for real hosts but never sends loopback traffic through a proxy.
    private sealed class LoopbackBypassProxy : IWebProxy
    {
        private readonly IWebProxy system = HttpClient.DefaultProxy;

        public ICredentials? Credentials
        {
            get => system.Credentials;
            set => system.Credentials = value;
        }

        public Uri? GetProxy(Uri destination) => system.GetProxy(destination);

        public bool IsBypassed(Uri host) => host.IsLoopback || system.IsBypassed(host);
    }
}
