/*
 * Logs errors through Debug and checks what ExceptionHandler sends to a local test server. A
 * captured line waits until the next frame, where it is logged, fingerprinted and, if its
 * fingerprint is new, queued for upload. An upload first posts to HashPath, and posts the details
 * to InfoPath only if the reply asks for them. Tests therefore log, call Drain and then compare
 * the server's hits and reports.
 */
using Engine;
using GameSystems.App;
using TestSupport;

namespace App.Tests.Platform;

public sealed class ExceptionHandlerTests : PlatformTest
{
    private const string HashPath = "/simpleApi/v2/collectError/hashError";
    private const string InfoPath = "/simpleApi/v2/collectError/errorInfo";
    private readonly PlatformServer server = new();
    private readonly ExceptionHandler handler;

    public ExceptionHandlerTests()
    {
        // The address must be in place before the component is added below, so that its uploads go
        // to this server.
        UseResource($$"""{ "ErrInfoUrl": "{{server.Url("/simpleApi/v2/collectError/")}}" }""");
        handler = new GameObject("ErrorReport").AddComponent<ExceptionHandler>();
        handler.SetUserID("41");
        handler.SetDevice("desk");
        handler.SetAppVersion("2.3.1");
    }

    public override void Dispose()
    {
        // Removed at once, with no frame needed, while the server and the engine are still there.
        Engine.Object.DestroyImmediate(handler.gameObject);
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Both parts are needed: the upload in progress no longer counts among the waiting ones.
    /// </summary>
    private bool Settled() => !handler.IsUploading && handler.WaitingUploads == 0;

    // One frame hands the captured lines over; then every upload runs to its end.
    private void Drain()
    {
        Host.Step();
        Assert.True(Host.StepUntil(Settled));
    }

    [Fact]
    public void The_message_string_has_full_width_labels_and_the_fingerprint_ignores_build_identifiers()
    {
        var message = new ErrorMessage(LogType.Exception, "NullReferenceException: x", "at A.B () <0123456789abcdef0123456789abcdef>\n");

        // The stack trace ends with its own line break and the format adds another, hence two at
        // the end.
        Assert.Equal("[type]：Exception\n[message]：NullReferenceException: x\n[stackTrace]：at A.B () <0123456789abcdef0123456789abcdef>\n\n",
            message.GetErrorMessageString());
        // The identifier goes together with the space before it, so the expected text ends in "at
        // A.B ()".
        Assert.Equal(MD5Checker.CalcMD5("[type]：Exception\n[message]：NullReferenceException: x\n[stackTrace]：at A.B ()\n\n"),
            ErrorFingerprint.Of(message.GetErrorMessageString()));
        Assert.Equal(ErrorFingerprint.Of("x <aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa> y"), ErrorFingerprint.Of("x <bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb> y"));
        // Four letters are too short for a build identifier, so they stay in the text and the
        // fingerprints differ.
        Assert.NotEqual(ErrorFingerprint.Of("x <aaaa> y"), ErrorFingerprint.Of("x <bbbb> y"));
    }

    [Fact]
    public void A_new_error_is_uploaded_in_two_steps_with_the_signature()
    {
        Debug.LogError("Tile index out of range: 41");
        Drain();

        var report = Assert.Single(server.Services.Errors.Reports());
        Assert.Equal(1, server.Hits(HashPath));
        Assert.Equal(1, server.Hits(InfoPath));
        Assert.Equal(("41", "desk", "2.3.1", "lumenfold"), (report.UserId, report.Device, report.AppVersion, report.Platform));
        Assert.StartsWith("[type]：Error\n[message]：Tile index out of range: 41\n[stackTrace]：", report.Info);
        // The code sent is the fingerprint of the very text sent as details.
        Assert.Equal(ErrorFingerprint.Of(report.Info), report.Code);
        Assert.Contains(Logs.Messages(LogType.Log), m => m == "@@@@@@[ErrorReport][info][respInfoReport.status]：200");
        Assert.Contains(Logs.Messages(LogType.Log), m => m.StartsWith("@@@@@@[ErrorReport][发现异常][MD5]：" + report.Code + "[String]：[type]：Error"));
    }

    [Fact]
    public void Warnings_and_info_lines_are_not_captured_but_assertions_are()
    {
        Debug.Log("plain");
        Debug.LogWarning("careful");
        Debug.Assert(false, "grid must be square");
        Drain();

        var report = Assert.Single(server.Services.Errors.Reports());
        Assert.StartsWith("[type]：Assert\n[message]：grid must be square", report.Info);
    }

    [Fact]
    public void With_reporting_off_nothing_is_captured_and_nothing_is_reported_later()
    {
        handler.sendMessage = false;
        Debug.LogError("while off");
        // These frames pass with reporting off, so the error has had its turn before reporting is
        // switched on again.
        Host.Step(3);
        handler.sendMessage = true;
        Drain();

        Assert.Equal(0, server.Hits(HashPath));
    }

    [Fact]
    public void The_same_error_a_hundred_times_is_uploaded_once_and_a_build_identifier_makes_no_new_error()
    {
        for (var i = 0; i < 100; i++) Debug.LogException(new InvalidOperationException("broken sky id"));
        Drain();
        Debug.LogError("load failed <aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa>");
        Drain();
        Debug.LogError("load failed <bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb>");
        Drain();

        // The hundred equal exceptions make one upload and the two "load failed" errors another,
        // as they differ only in the identifier.
        Assert.Equal(2, server.Hits(HashPath));
        Assert.Equal(2, server.Services.Errors.Reports().Count);
        // Each captured error is logged, even one that is already known: 100 exceptions and 2 load
        // errors.
        Assert.Equal(2 + 100, Logs.Messages(LogType.Log).Count(m => m.StartsWith("@@@@@@[ErrorReport][发现异常][MD5]：")));
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other two: the error is not new, the signature
    /// is empty, or the status is not 200.
    /// </summary>
    [Theory]
    [InlineData("""{ "status": 200, "isNew": false, "infoSign": "abc" }""")]
    [InlineData("""{ "status": 200, "isNew": true, "infoSign": "" }""")]
    [InlineData("""{ "status": 500, "isNew": true, "infoSign": "abc" }""")]
    public void No_details_go_out_unless_the_service_calls_the_error_new_and_signs_it(string reply)
    {
        server.Override(HashPath, reply);

        Debug.LogError("quiet failure");
        Drain();

        Assert.Equal(1, server.Hits(HashPath));
        Assert.Equal(0, server.Hits(InfoPath));
    }

    [Fact]
    public void A_failed_upload_is_not_retried_in_this_run()
    {
        server.Override(HashPath, "busy", 503);

        Debug.LogError("flaky");
        Drain();
        Debug.LogError("flaky");
        Drain();

        // The fingerprint stays marked although the upload failed, so the second "flaky" makes no
        // request.
        Assert.Equal(1, server.Hits(HashPath));
        Assert.Contains(Logs.Messages(LogType.Log), m => m.StartsWith("@@@@@@[ErrorReport][code][ERROR]："));
    }

    [Fact]
    public void An_error_logged_on_a_worker_thread_is_only_queued_there_and_sent_from_the_main_thread()
    {
        var worker = new Thread(() => Debug.LogError("worker failed to decode"));
        worker.Start();
        worker.Join();

        // Join has returned, so the error is already logged. With no frame run since, it has been
        // neither announced nor queued for upload.
        Assert.Equal(0, server.Hits(HashPath));
        Assert.False(Logs.Contains(LogType.Log, "[发现异常]"));
        Assert.Equal(0, handler.WaitingUploads);

        Drain();

        var report = Assert.Single(server.Services.Errors.Reports());
        Assert.Contains("worker failed to decode", report.Info);
    }

    [Fact]
    public void Uploads_go_one_at_a_time_from_a_bounded_queue()
    {
        for (var i = 0; i < ExceptionHandler.MaxWaitingUploads + 10; i++) Debug.LogError("distinct error " + i);
        Host.Step();

        Assert.True(handler.IsUploading);
        // One frame accepts as many errors as the queue may hold and starts the first, so one
        // fewer is waiting. The ten beyond the limit are dropped.
        Assert.Equal(ExceptionHandler.MaxWaitingUploads - 1, handler.WaitingUploads);
        // Takes higher limits than Drain, because the uploads run one after another.
        Assert.True(Host.StepUntil(Settled, 5000, 30));
        Assert.Equal(ExceptionHandler.MaxWaitingUploads, server.Services.Errors.Reports().Count);

        // Those left out were not marked: they are reported when they come again.
        Debug.LogError("distinct error " + (ExceptionHandler.MaxWaitingUploads + 5));
        Drain();
        Assert.Equal(ExceptionHandler.MaxWaitingUploads + 1, server.Services.Errors.Reports().Count);
    }

    [Fact]
    public void The_login_token_never_leaves_in_an_upload()
    {
        PlayerPrefs.SetString("userID", "41");
        LocalUserInfoHelper.Instance.SetUserToken("tok-5be1c0d9aa");

        Debug.LogError("request refused for token tok-5be1c0d9aa");
        Drain();

        var report = Assert.Single(server.Services.Errors.Reports());
        Assert.DoesNotContain("tok-5be1c0d9aa", report.Info);
        Assert.Contains("token ***", report.Info);
        // Looks only at the reporter's own lines, since the logged error itself contains the
        // token.
        Assert.DoesNotContain(Logs.Messages(LogType.Log), m => m.StartsWith("@@@@@@") && m.Contains("tok-5be1c0d9aa"));
    }

    [Fact]
    public void A_second_reporter_removes_itself_and_the_first_stays_the_instance()
    {
        var second = new GameObject("ErrorReport2").AddComponent<ExceptionHandler>();
        Host.Step();

        // The component is destroyed, which makes the reference convert to false.
        Assert.False(second);
        Assert.Same(handler, ExceptionHandler.Instance);
        Assert.Equal(1, Logs.Messages(LogType.Log).Count(m => m == "@@@@@@[ErrorReport]：注销\n "));
        Debug.LogError("counted once");
        Drain();
        // One hit shows that the second reporter no longer listens to the log.
        Assert.Equal(1, server.Hits(HashPath));
    }
}
