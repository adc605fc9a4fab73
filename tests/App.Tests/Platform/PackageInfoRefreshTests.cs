/*
 * Follows PackageInfo.RequestRemoteUrls, the coroutine that asks the start address for a table of
 * settings and applies it, against a PlatformServer whose replies can be overridden for each path.
 * Each test writes the start address into the resource, runs Refresh and steps the host until the
 * coroutine ends or an alert opens. Failures part into two kinds: a failed request alerts at once,
 * while an unreadable reply is first asked for again after growing pauses.
 */
using System.Collections;
using Engine;
using GameSystems.App;
using TestSupport;

namespace App.Tests.Platform;

public sealed class PackageInfoRefreshTests : PlatformTest
{
    private const string Start = "/appApi/urls";
    private readonly PlatformServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private Coroutine Refresh() => CoroutineHelper.Run(PackageInfo.RequestRemoteUrls());

    [Fact]
    public void The_server_table_is_applied_and_the_applied_keys_are_logged()
    {
        UseResource($$"""{ "StartUrl": "{{server.Url(Start)}}" }""");

        var run = Refresh();
        Assert.True(Host.StepUntil(() => run.isDone));

        Assert.Equal(server.Url("/quelvaneApp"), PackageInfo.inst.ApiUrl);
        Assert.Equal(server.Url("/simpleApi/v2/collectError/"), PackageInfo.inst.ErrInfoUrl);
        // The applied keys logged below do not include NoticeUrl, so this address was not set by
        // the reply.
        Assert.EndsWith("/notice/", PackageInfo.inst.NoticeUrl);
        Assert.Contains("\"ApiUrl\"", PackageInfo.inst.RawJsonString);
        Assert.Contains(Logs.Messages(LogType.Log), m => m == "PackageInfo request: " + server.Url(Start) + "?platform=android&version=2.3.1&intVersion=1");
        Assert.Contains(Logs.Messages(LogType.Log), m => m == "PackageInfo applied keys: ApiUrl, CdnWarnUrl, ErrInfoUrl, StartUrl");
    }

    [Fact]
    public void With_remote_urls_off_no_request_is_sent()
    {
        UseResource($$"""{ "StartUrl": "{{server.Url(Start)}}", "UseRemoteUrls": false }""");

        var run = Refresh();

        // No step is needed: with the switch off, the coroutine ends within its first run.
        Assert.True(run.isDone);
        Assert.Equal(0, server.Hits(Start));
    }

    [Fact]
    public void A_reply_turning_remote_urls_off_is_applied_and_the_next_refresh_sends_nothing()
    {
        UseResource($$"""{ "StartUrl": "{{server.Url(Start)}}" }""");
        // The switch arrives in the reply itself, so it can only stop the next refresh; the first
        // one still counts as the single hit.
        server.Override(Start, """{ "UseRemoteUrls": false }""");

        var first = Refresh();
        Assert.True(Host.StepUntil(() => first.isDone));
        var second = Refresh();

        Assert.True(second.isDone);
        Assert.Equal(1, server.Hits(Start));
    }

    [Fact]
    public void The_address_comes_from_the_start_address_an_earlier_refresh_set()
    {
        // The first reply moves the start address to /second. One hit on each path shows that the
        // second refresh reads the table as it is now and not the resource.
        UseResource($$"""{ "StartUrl": "{{server.Url("/first")}}" }""");
        server.Override("/first", $$"""{ "StartUrl": "{{server.Url("/second")}}" }""");
        server.Override("/second", "{}");

        var first = Refresh();
        Assert.True(Host.StepUntil(() => first.isDone));
        var second = Refresh();
        Assert.True(Host.StepUntil(() => second.isDone));

        Assert.Equal(1, server.Hits("/first"));
        Assert.Equal(1, server.Hits("/second"));
    }

    [Fact]
    public void An_unreachable_server_shows_the_alert_and_each_confirm_sends_one_new_request()
    {
        // The address is kept and the server stopped, so that nothing answers there any more.
        // Dispose of the test class then stops it a second time.
        var port = server.BaseUrl;
        server.Dispose();
        UseResource($$"""{ "StartUrl": "{{port}}{{Start}}" }""");

        var run = Refresh();
        Assert.True(Host.StepUntil(() => AlertOpen));
        Assert.StartsWith("网络错误|无法连接到服务器，点击确定重试。\nURL:" + port + Start + "?platform=android", Alerts[0]);
        Assert.Contains("\nERROR:", Alerts[0]);
        Assert.Contains(Logs.Messages(LogType.Error), m => m.StartsWith("PackageInfo request failed"));

        ConfirmAlert();
        Assert.True(Host.StepUntil(() => AlertOpen));
        Assert.Equal(2, Alerts.Count);
        // The coroutine does not give up: it stays open behind the alert, and each confirm leads
        // to another request.
        Assert.False(run.isDone);
    }

    [Fact]
    public void A_server_error_status_shows_the_alert()
    {
        UseResource($$"""{ "StartUrl": "{{server.Url(Start)}}" }""");
        // An error status counts as a failed request, so the alert comes after one hit, without
        // the pauses used for unreadable replies.
        server.Override(Start, "down", 503);

        Refresh();
        Assert.True(Host.StepUntil(() => AlertOpen));

        Assert.Equal(1, server.Hits(Start));
    }

    [Fact]
    public void Unreadable_replies_are_asked_again_after_a_doubling_pause_and_the_third_shows_the_alert()
    {
        UseResource($$"""{ "StartUrl": "{{server.Url(Start)}}" }""");
        server.Override(Start, "<html>maintenance</html>");

        var run = Refresh();
        // The pause runs from the moment the reply was found unreadable, so the clock is read only
        // after the warning and not just after the hit.
        Assert.True(Host.StepUntil(() => server.Hits(Start) == 1 && Logs.Contains(LogType.Warning, "could not be read")));
        var firstFailure = Time.time;
        Assert.True(Host.StepUntil(() => server.Hits(Start) == 2));
        var secondRequest = Time.time;
        // The first pause is 1 second and the second 2; the margins leave room for the length of a
        // step and the time a request takes.
        Assert.InRange(secondRequest - firstFailure, 0.95, 1.2);
        Assert.True(Host.StepUntil(() => Logs.Messages(LogType.Warning).Count(m => m.Contains("could not be read")) == 2));
        var secondFailure = Time.time;
        Assert.True(Host.StepUntil(() => server.Hits(Start) == 3));
        Assert.InRange(Time.time - secondFailure, 1.95, 2.2);

        Assert.True(Host.StepUntil(() => AlertOpen));
        Assert.Equal(3, server.Hits(Start));
        Assert.Contains("ERROR:unreadable reply", Alerts.Single());
        // Another automatic try would come within these 10 seconds, since a third pause would last
        // 4. The count stays at 3, so only the user can go on from the alert.
        Host.StepSeconds(10);
        Assert.Equal(3, server.Hits(Start));

        // An empty object is a readable reply that changes nothing, so the fourth request ends the
        // coroutine.
        server.Override(Start, "{}");
        ConfirmAlert();
        Assert.True(Host.StepUntil(() => run.isDone));
        Assert.Equal(4, server.Hits(Start));
    }

    /// <summary>
    /// The pause is 2 to the power of failures minus 1, capped at 30: 5 failures give 16, and 6
    /// would give 32 but are held at 30. At 40 the power is huge, and the cap must still hold.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(5, 16f)]
    [InlineData(6, 30f)]
    [InlineData(40, 30f)]
    public void The_pause_doubles_from_one_second_up_to_thirty(int failures, float seconds) =>
        Assert.Equal(seconds, PackageInfo.RetryPause(failures));
}
