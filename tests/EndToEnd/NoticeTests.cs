using Engine;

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

        AppFacade.GetInstance().SendNotification("NotificationStatics_CDNErrorEncountered", new Dictionary<string, string>
        {
            ["url"] = "http://127.0.0.1:1/dev/Linux/config.0123",
            ["errorMessage"] = "Connection refused",
            ["errorType"] = "NetworkError",
        });

        Assert.True(run.StepUntil(() => run.Backend.Server.FailureReports().Count > 0), "no failure report arrived");
        var report = run.Backend.Server.FailureReports().Single();
        Assert.Equal("http://127.0.0.1:1/dev/Linux/config.0123", report.FileName);
        Assert.Equal("NetworkError: Connection refused", report.Description);
    }

    [Theory]
    [InlineData("NotificationStatics_WxLoginRespCommand")]
    [InlineData("NotificationStatics_OAIDMsgReceived")]
    [InlineData("LuaStoreNotiGetAndroidPayInfoCommand")]
    public void A_host_answer_without_a_screen_is_noted_by_name_only(string name)
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        using var log = new LogCapture();

        AppFacade.GetInstance().SendNotification(name, "secret-code-1234");
        run.Host.Step();

        Assert.True(log.Contains(LogType.Log, "Host notice without a screen to take it: " + name));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret-code-1234", StringComparison.Ordinal));
    }
}
