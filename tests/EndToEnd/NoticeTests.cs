/*
 * Starts the app with its in-process server through AppRun, sends or provokes a notification, and
 * checks the trace it leaves. Two tests read the failure reports the server received; the third
 * reads the captured log. xUnit builds a new instance of the class for each test case and disposes
 * it afterwards, so no case sees another's data folder.
 */
using Engine;
using LocalServer.Content;

namespace EndToEnd;

// The notifications no part of the core answers, as the scripts answer them.
public sealed class NoticeTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-notice-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    [Fact]
    public void A_content_file_failure_is_reported_to_the_failure_report()
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        // The body as the web text read, the download and the update check send it.
        AppFacade.GetInstance().SendNotification("NotificationStatics_CDNErrorEncountered", new Dictionary<string, string>
        {
            ["url"] = "http://127.0.0.1:1/dev/Linux/config.0123",
            ["errorMessage"] = "Connection refused",
            ["errorType"] = "NetworkError",
        });

        Assert.True(run.StepUntil(() => run.Backend.Server.FailureReports().Count > 0), "no failure report arrived");
        // Single throws on a second report, so a failure reported twice by now fails the test too.
        var report = run.Backend.Server.FailureReports().Single();
        Assert.Equal("http://127.0.0.1:1/dev/Linux/config.0123", report.FileName);
        Assert.Equal("NetworkError: Connection refused", report.Description);
    }

    [Fact]
    public void A_failed_read_of_the_content_servers_digest_is_reported_alerted_and_retried()
    {
        // The fault goes in during boot, before the start reads the digest. Times = 1 spoils one
        // read only, so the retry can succeed.
        using var run = new AppRun(data, boot =>
            boot.Backend!.Content.Faults.Add(new ContentFault(ContentFaultKind.Status, "Linux/versions.txt.md5") { Times = 1 }));

        Assert.True(run.StepUntil(() => AppScreen.Dialog("网络错误") is not null), "no network alert");
        Assert.True(run.StepUntil(() => run.Backend.Server.FailureReports().Count > 0), "no failure report arrived");
        var report = run.Backend.Server.FailureReports().Single();
        Assert.Equal(run.Boot.ServerUrl + "/content/Linux/versions.txt.md5", report.FileName);
        Assert.StartsWith("HttpError: ", report.Description);

        // The start waits on this alert; reaching home after it is confirmed shows that the retry
        // got through.
        AppScreen.Confirm(AppScreen.Dialog("网络错误")!);
        run.ShowsHome();
    }

    [Theory]
    [InlineData("NotificationStatics_WxLoginRespCommand")]
    [InlineData("NotificationStatics_OAIDMsgReceived")]
    public void A_host_answer_without_a_screen_is_noted_by_name_only(string name)
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        using var log = new LogCapture();

        AppFacade.GetInstance().SendNotification(name, "secret-code-1234");
        run.Host.Step();

        Assert.True(log.Contains(LogType.Log, "Host notice without a screen to take it: " + name));
        // The search covers entries of every log type, so the body may not slip out in a warning
        // or an error either.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret-code-1234", StringComparison.Ordinal));
    }
}
