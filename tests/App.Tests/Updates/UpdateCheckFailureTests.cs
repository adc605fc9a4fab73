/*
 * Runs the update check against a refused address, a failing or stalled digest request, and
 * content that changes while the app is running. Each test prepares an UpdateWorld, boots it,
 * starts CheckUpdate as a coroutine and steps frames until a dialog or the end of the check. The
 * outcome is read from the captured log, the probe, the server's request count and the identity of
 * the facade, which a restart replaces.
 */
using Engine;
using LocalServer.Content;

namespace App.Tests.Updates;

// The update check when the content server cannot be trusted or read, and when it changes during a run.
public sealed class UpdateCheckFailureTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// Not readonly, because a test may swap in a world with another address; Dispose then releases
    /// whichever is current.
    /// </summary>
    private UpdateWorld world = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_content_server_that_is_neither_https_nor_loopback_is_refused()
    {
        // The default world goes first, since the facade and the asset manager are static and two
        // worlds would share them.
        world.Dispose();
        world = new UpdateWorld(updateUrl: "http://content.example/content");
        var facade = world.Boot();
        var check = world.CheckUpdate();
        Assert.True(world.WaitForDialog(AssetsManager.RefusedText));
        world.Answer(confirm: true);
        Assert.True(world.StepUntil(() => check.isDone));
        Assert.True(log.Contains(LogType.Error, "[Update][Refused] the content server must be https unless it is loopback"));
        // A count of zero shows that the refusal came before any request; the local server is
        // running even though the address points elsewhere.
        Assert.Equal(0, world.ContentServer.Served);
        Assert.Same(facade, AppFacade.GetInstance());
    }

    [Fact]
    public void A_failed_read_of_the_digest_alerts_once_and_the_confirmed_retry_reads_it()
    {
        // Times = 1 spends the fault on the first request, so the retry after the dialog is served
        // normally.
        world.ContentServer.Faults.Add(new ContentFault(ContentFaultKind.Status, "Linux/versions.txt.md5") { StatusCode = 503, Times = 1 });
        var facade = world.Boot();
        var probe = new NotificationProbe();
        facade.RegisterMediator(probe);

        var check = world.CheckUpdate();
        Assert.True(world.WaitForDialog("无法连接到服务器，点击确定重试。"));
        Assert.Contains("URL:" + world.UpdateUrl + "/Linux/versions.txt.md5", UpdateWorld.DialogText());
        world.Answer(confirm: true);
        Assert.True(world.StepUntil(() => check.isDone));

        Assert.Equal(["HttpError"], probe.CdnErrors);
        Assert.Single(log.Messages(LogType.Error), m => m.StartsWith("【文件获取错误】"));
        Assert.True(log.Contains(LogType.Log, "serverVersionsMd5 " + world.Build().VersionsMd5));
    }

    [Fact]
    public void A_read_of_the_version_text_that_never_ends_times_out()
    {
        world.ContentServer.Faults.Add(new ContentFault(ContentFaultKind.Stall, "Linux/versions.txt.md5") { AfterBytes = 0, Times = 1 });
        world.Boot();
        world.CheckUpdate();
        var start = Time.realtimeSinceStartupAsDouble;
        Assert.True(world.WaitForDialog("ERROR:Request timeout"));
        // The lower bound catches a check that gives up early; the extra second leaves room for
        // the dialog to appear.
        Assert.InRange(Time.realtimeSinceStartupAsDouble - start, AppServices.Current.WebTextTimeout, AppServices.Current.WebTextTimeout + 1);
    }

    [Fact]
    public void A_newer_version_found_later_in_a_run_is_announced_and_the_app_restarts()
    {
        var facade = world.Boot();
        var first = world.CheckUpdate();
        Assert.True(world.StepUntil(() => first.isDone));
        Assert.True(AssetsManager.Ready4Ensure);

        world.Files.With("b/b.txt", "bee v2");
        world.Publish();
        // This check runs in an app that has already finished one, so the changed digest leads to
        // an announcement and not to a download. Until the restart Ready4Ensure is false, and
        // EnsureAssets hands back a task that is already done.
        var later = world.CheckUpdate();
        Assert.True(world.WaitForDialog(AssetsManager.NewContentText));
        Assert.False(AssetsManager.Ready4Ensure);
        Assert.True(AssetsManager.EnsureAssets(["Assets/B/b.txt"]).IsDone);
        world.Answer(confirm: true);

        Assert.True(world.StepUntil(() => !ReferenceEquals(AppFacade.GetInstance(), facade) && AssetsManager.Initialized));
        Assert.False(AssetsManager.NeedRestart);
        // The new run's launch check brings the newer bundle down and restarts once more into it.
        var relaunched = world.Boot();
        world.CheckUpdate();
        Assert.True(world.StepUntil(() => !ReferenceEquals(AppFacade.GetInstance(), relaunched) && AssetsManager.Initialized));
        Assert.Equal("bee v2", UpdateWorld.ReadText("Assets/B/b.txt"));
        // The coroutine belonged to the run that was shut down, yet it must still end and not be
        // left hanging.
        Assert.True(later.isDone);
    }
}
