/*
 * Runs web requests against a loopback server and checks their results, error kinds and body
 * handling. Sending returns an operation at once; the transfer goes on in the background, but
 * completion is published only while the host steps frames. So the tests send, call StepUntil
 * until the operation is done, and only then read the response. Each test gets its own server and
 * host, as xUnit makes a new instance of the class for each case.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackServer server = new();
    private readonly HeadlessHost host = Hosts.Fixed();

    public void Dispose()
    {
        // The host goes first, so the server is still there while the host shuts down.
        host.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Empty on purpose: StartCoroutine needs a component to run on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    [Fact]
    public void A_get_completes_in_the_frame_pump_and_a_step_routine_can_wait_on_it()
    {
        var log = new List<string>();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var request = WebRequest.Get(server.Url("/ok"));
        runner.StartCoroutine(Fetch(request, log));
        // The second entry is logged only after the coroutine resumes, so a count of 2 means the
        // yielded operation finished.
        Assert.True(host.StepUntil(() => log.Count == 2));
        Assert.Equal("sent", log[0]);
        Assert.Equal("done 200 hello", log[1]);
        Assert.Equal(WebRequestError.None, request.errorKind);
        Assert.Equal("yes", request.GetResponseHeader("x-test"));
        Assert.Equal(1f, request.downloadProgress);
    }

    private static IEnumerator Fetch(WebRequest request, List<string> log)
    {
        var op = request.SendWebRequest();
        log.Add("sent");
        // Yielding the operation suspends the routine until the request completes, so the response
        // can be read on the next line.
        yield return op;
        log.Add($"done {request.responseCode} {request.text}");
    }

    [Fact]
    public void Completion_is_never_seen_between_frames()
    {
        var request = WebRequest.Get(server.Url("/ok"));
        var op = request.SendWebRequest();
        // The deadline uses real time because no frame is stepped in the loop below; it ends once
        // the 5 bytes of "hello" have arrived.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Give the transfer every chance to finish in the background: it still waits for the next frame.
        while (request.downloadedBytes < 5 && DateTime.UtcNow < deadline) Thread.Yield();
        Assert.False(request.isDone);
        Assert.True(host.StepUntil(() => op.isDone));
        Assert.Equal("hello", request.text);
    }

    /// <summary>
    /// The code is 0 where no HTTP response arrived, so only the 404 row carries a status.
    /// </summary>
    public static TheoryData<string, WebRequestError, long> Failures => new()
    {
        { "/missing", WebRequestError.HttpStatus, 404 },
        { "/hang", WebRequestError.Timeout, 0 },
        { "closed port", WebRequestError.Network, 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Error_kinds_are_told_apart(string path, WebRequestError kind, long code)
    {
        // "closed port" is a marker, not a path: it selects a port where nothing listens, so the
        // connection itself fails.
        var url = path == "closed port" ? $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" : server.Url(path);
        var request = WebRequest.Get(url);
        // Short, so that the /hang case ends quickly by timing out.
        request.timeout = 0.3f;
        var op = request.SendWebRequest();
        Assert.True(host.StepUntil(() => op.isDone));
        Assert.Equal(kind, request.errorKind);
        Assert.Equal(code, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.error));
        // An error status still delivers its body, so callers can read the server's message.
        if (kind == WebRequestError.HttpStatus) Assert.Equal("nope", request.text);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("no-address-at-all")]
    [InlineData("http://[::1/")]
    public void An_address_that_cannot_be_requested_still_completes_with_an_error(string url)
    {
        // An unsupported scheme, a missing scheme and an unclosed IPv6 bracket must not throw from
        // Get or SendWebRequest; the failure arrives through the operation like other errors.
        var request = WebRequest.Get(url);
        var op = request.SendWebRequest();
        Assert.True(host.StepUntil(() => op.isDone, timeoutSeconds: 5));
        Assert.Equal(WebRequestError.Network, request.errorKind);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void Abort_ends_the_transfer_with_the_aborted_kind()
    {
        var request = WebRequest.Get(server.Url("/big"));
        var op = request.SendWebRequest();
        // Waiting for the first bytes makes sure that Abort hits a transfer under way, not one
        // still unsent.
        Assert.True(host.StepUntil(() => request.downloadedBytes > 0));
        Assert.False(op.isDone);
        // Progress has to stay below 1 until the request is done.
        Assert.InRange(request.downloadProgress, 0f, 0.99f);
        request.Abort();
        Assert.True(host.StepUntil(() => op.isDone));
        Assert.Equal(WebRequestError.Aborted, request.errorKind);
        // Bytes received before the abort are not handed out.
        Assert.Null(request.data);
    }

    [Fact]
    public void Posts_carry_raw_bodies_forms_and_headers()
    {
        var raw = WebRequest.Post(server.Url("/echo"), [1, 2, 3], "application/x-protobuf");
        raw.SetRequestHeader("X-Token-Free", "1");
        var json = WebRequest.Post(server.Url("/echo"), "{\"a\":\"中\"}");
        var form = WebRequest.Post(server.Url("/echo"), [new("name", "a b"), new("code", "x&y")]);
        // All three are in flight together, so their responses must not mix.
        var ops = new[] { raw.SendWebRequest(), json.SendWebRequest(), form.SendWebRequest() };
        Assert.True(host.StepUntil(() => ops.All(o => o.isDone)));
        Assert.Equal("POST|application/x-protobuf|\u0001\u0002\u0003", raw.text);
        // The string overload is given no content type and sends JSON; the text must survive as
        // UTF-8.
        Assert.Equal("POST|application/json|{\"a\":\"中\"}", json.text);
        // Form encoding turns the space into + and the & inside a value into %26, which keeps it
        // from reading as a field separator.
        Assert.Equal("POST|application/x-www-form-urlencoded|name=a+b&code=x%26y", form.text);
    }

    [Fact]
    public void Image_and_sound_requests_decode_their_bodies_or_say_why_not()
    {
        var image = WebRequest.GetTexture(server.Url("/image.png"));
        var notSound = WebRequest.GetAudioClip(server.Url("/ok"));
        var ops = new[] { image.SendWebRequest(), notSound.SendWebRequest() };
        Assert.True(host.StepUntil(() => ops.All(o => o.isDone)));
        Assert.Equal((2, 2), (image.texture!.width, image.texture.height));
        Assert.Null(notSound.audioClip);
        // The transfer itself succeeds, but "hello" is no sound, so the failure is classed as data
        // processing and not as network or status.
        Assert.Equal(WebRequestError.DataProcessing, notSound.errorKind);
    }

    [Fact]
    public void A_body_can_go_straight_into_a_file()
    {
        var path = Path.Combine(Application.persistentDataPath, "dl", "file.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An existing file must be replaced by the download, not kept or appended to.
        File.WriteAllText(path, "old");
        var request = WebRequest.Get(server.Url("/ok"));
        request.downloadPath = path;
        var op = request.SendWebRequest();
        Assert.True(host.StepUntil(() => op.isDone));
        Assert.Equal("hello", File.ReadAllText(path));
        // A body sent to a file is not also held in memory.
        Assert.Null(request.data);
        // No partial download may remain beside the finished file.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.part"));
    }
}
