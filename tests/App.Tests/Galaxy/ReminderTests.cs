/*
 * Follows a reminder dialog from its notification to its effect: a share handed to the host, a
 * request to the server, or the parental gate before the store. The constructor installs the
 * recording platform, starts analytics, wraps the scripted transport so share requests are
 * captured, and opens a galaxy without bodies. Tests then set the unlock record, send a
 * notification, click a button and step the host. Effects are read from four places:
 * platform.Shares, shares, galaxy.Heard and the analytics file.
 */
using System.Text.Json;
using Engine;
using Gui;
using Host;
using Network;
using Planet;

namespace App.Tests.Galaxy;

// The share-to-unlock and buy-course reminders over an open galaxy, with a recording host platform.
[Collection(GalaxyCollection.Name)]
public sealed class ReminderTests : IDisposable
{
    private readonly GalaxyWorld galaxy = new();
    private readonly RecordingPlatform platform = new();
    private readonly List<ShareUnlockLevelReq> shares = [];

    public ReminderTests()
    {
        PlatformUtil.platform = platform;
        Analytics.Start(Application.persistentDataPath);
        // The previous responder is kept and called for every other command, since opening the
        // galaxy needs its usual answers.
        var answer = galaxy.Transport.AutoReply;
        galaxy.Transport.AutoReply = envelope =>
        {
            // Only the first message of an envelope is looked at when deciding whether it is a
            // share request.
            var sub = envelope.Msgarr[0];
            if (sub.Cmd != (int)OpCode.ShareUnlockLevel) return answer!(envelope);
            // Recorded before the answer is chosen, so a request that is then made to fail still
            // counts as sent.
            shares.Add(ShareUnlockLevelReq.Parser.ParseFrom(sub.Body));
            return ShareReply is { } reply ? App.Tests.Net.ScriptedTransport.Answer(sub.Cmd, reply) : new CommonResp { State = false };
        };
        galaxy.OpenAndSettle(bodies: 0);
        // Listening starts after the opening, because the opening itself sends LoadUnlockInfo and
        // would spoil the counts below.
        galaxy.Listen(PlanetSystem.LoadUnlockInfo, PopUpReminderCommand.StoreShowPage);
    }

    /// <summary>
    /// Analytics and the platform are static, so they are reset here or the next test would inherit
    /// them.
    /// </summary>
    public void Dispose()
    {
        Analytics.Stop();
        PlatformUtil.platform = null;
        galaxy.Dispose();
    }

    /// <summary>
    /// Read when a request arrives, so a test may change it after construction. Null makes the
    /// whole envelope fail with State false.
    /// </summary>
    private ShareUnlockLevelResp? ShareReply { get; set; } = new() { Result = ResultCode.Success, State = true };

    private static AppFacade Facade => GalaxyWorld.Facade;

    private static void Unlock(bool canShare, int level, string image = "https://res.example/share.png") =>
        LocalUserInfoHelper.Instance.SetUnlockInfo(JsonSerializer.Serialize(new { shareImageUrl = image, canShare, unlockLevel = level }));

    /// <summary>
    /// A dialog is recognised by a named part it contains. The last match among the root's children
    /// is taken, disposed ones are skipped, and null means none is open.
    /// </summary>
    private static GComponent? Dialog(string part) =>
        GRoot.Instance.Children.OfType<GComponent>().LastOrDefault(c => !c.IsDisposed && c.GetChild(part) is not null);

    /// <summary>
    /// Reads the ids back from the analytics file, one JSON object per line; lines without an id
    /// are left out, and a missing file gives an empty list.
    /// </summary>
    private static List<string> Events() =>
        Analytics.FilePath is { } file && File.Exists(file)
            ? [.. File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.TryGetProperty("id", out _)).Select(e => e.GetProperty("id").GetString()!)]
            : [];

    /// <summary>
    /// An absent or unknown type falls back to the title 提示, logs no event on showing, and still
    /// offers the share.
    /// </summary>
    [Theory]
    [InlineData(PlanetNotif.ShareAlert, "分享", "wdyzfx", true)]
    [InlineData(PlanetNotif.PayAlert, "购买课程", "wdyzff", false)]
    [InlineData(null, "提示", null, true)]
    [InlineData("SomethingElse", "提示", null, true)]
    public void A_reminder_shows_its_title_and_runs_its_offer_only_on_the_confirming_button(string? type, string title, string? shown, bool shares)
    {
        Unlock(canShare: true, level: 2);
        // Cancel comes first, so its zero is checked before confirming adds the one effect; the
        // dialog is therefore shown twice.
        foreach (var confirm in new[] { false, true })
        {
            Facade.SendNotification(PlanetNotif.PopUpPlanetReminder, "message", type);
            var box = Dialog("confirmBtn");
            Assert.NotNull(box);
            Assert.Equal(title, box.GetChild("Title")!.Text);
            Assert.Equal("message", box.GetChild("message")!.Text);
            ((GButton)box.GetChild(confirm ? "confirmBtn" : "cancelBtn")!).FireClick();
            galaxy.Host.Step(2);
            Assert.True(box.IsDisposed);
            var ran = confirm ? 1 : 0;
            Assert.Equal(shares ? ran : 0, platform.Shares.Count);
            // A part called numberlist marks the parental gate, which the purchase offer opens in
            // place of a share.
            Assert.Equal(shares ? 0 : ran, GRoot.Instance.Children.OfType<GComponent>().Count(c => !c.IsDisposed && c.GetChild("numberlist") is not null));
        }
        var events = Events();
        // The showing event counts both rounds, the confirming event just the second one.
        Assert.Equal(shown is null ? 0 : 2, events.Count(e => e == shown));
        Assert.Equal(shares ? 1 : 0, events.Count(e => e == "wdyzfx01"));
        Assert.Equal(shares ? 0 : 1, events.Count(e => e == "wdyzff02"));
        Assert.DoesNotContain(galaxy.Heard, h => h.Name == PopUpReminderCommand.StoreShowPage);
    }

    /// <summary>
    /// Leaves the share asked but unanswered: the host's result is still to come when this returns.
    /// </summary>
    private void ConfirmShare()
    {
        Facade.SendNotification(PlanetNotif.PopUpPlanetReminder, PlanetMediator.ShareText, PlanetNotif.ShareAlert);
        ((GButton)Dialog("confirmBtn")!.GetChild("confirmBtn")!).FireClick();
        galaxy.Host.Step(2);
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("-1", false)]
    [InlineData("-2", false)]
    public void The_server_hears_of_a_share_only_once_the_host_says_it_was_done(string result, bool reported)
    {
        Unlock(canShare: true, level: 2, image: "https://res.example/course-7.png");
        ConfirmShare();
        Assert.Equal([("https://res.example/course-7.png", "1")], platform.Shares);
        galaxy.Host.Step(30);
        // Thirty frames without a host answer must send nothing to the server.
        Assert.Empty(shares);

        Facade.SendNotification(NotificationStatics.WxShareFriendsRespCommand, result);
        // The result is not asserted because the refused cases hear nothing and use up all 120
        // frames, which gives a wrong report time to appear.
        galaxy.Host.StepUntil(() => galaxy.Heard.Count > 0, maxFrames: 120);
        Assert.Equal(reported ? 1 : 0, shares.Count);
        // The level reported is the one after the current: the record says 2, so 3 is sent.
        if (reported) Assert.Equal(3, shares[0].UnlockLevel);
        Assert.Equal(reported ? 1 : 0, galaxy.Heard.Count(h => h.Name == PlanetSystem.LoadUnlockInfo));

        // A second answer of the host, with no share asked, reports nothing more.
        Facade.SendNotification(NotificationStatics.WxShareFriendsRespCommand, "0");
        galaxy.Host.Step(30);
        Assert.Equal(reported ? 1 : 0, shares.Count);
    }

    /// <summary>
    /// The third and fourth rows differ in the cause: true with false is a success not counted, and
    /// false with false is a failed envelope. The second row answers DataError although its State
    /// is true.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void Only_a_share_the_server_counted_reloads_the_unlock_record(bool success, bool state, bool reloads)
    {
        ShareReply = success ? new ShareUnlockLevelResp { Result = ResultCode.Success, State = state } : state ? new ShareUnlockLevelResp { Result = ResultCode.DataError, State = true } : null;
        Unlock(canShare: true, level: 0);
        // Sent directly, with no dialog or host share before it. The body 40 is not the level: the
        // record's 0 leads to a request for 1.
        Facade.SendNotification(PlanetNotif.ShareCourse, 40);
        galaxy.Host.Step(60);
        Assert.Equal(1, Assert.Single(shares).UnlockLevel);
        Assert.Equal(reloads ? 1 : 0, galaxy.Heard.Count(h => h.Name == PlanetSystem.LoadUnlockInfo));
    }

    [Fact]
    public void Without_a_share_allowed_or_an_unlock_record_the_share_stops_after_its_event()
    {
        // The first confirmation meets a record that forbids sharing, the second meets no record
        // at all, and the last notification skips the dialog.
        Unlock(canShare: false, level: 1);
        ConfirmShare();
        LocalUserInfoHelper.Instance.unlockInfo = null;
        ConfirmShare();
        Facade.SendNotification(PlanetNotif.ShareCourse, 1);
        galaxy.Host.Step(30);

        Assert.Empty(platform.Shares);
        Assert.Empty(shares);
        // The confirming event is written before the record is checked, so both refused shares are
        // counted.
        Assert.Equal(2, Events().Count(e => e == "wdyzfx01"));
        // The image address is logged even though this record does not allow the share.
        Assert.Contains(galaxy.Logs.Messages(LogType.Log), m => m == "wx share：https://res.example/share.png");
    }

    [Fact]
    public void The_store_page_opens_only_after_the_parental_gate()
    {
        Facade.SendNotification(PlanetNotif.PopUpPlanetReminder, PlanetMediator.PayText, PlanetNotif.PayAlert);
        ((GButton)Dialog("confirmBtn")!.GetChild("confirmBtn")!).FireClick();
        var gate = Dialog("numberlist");
        Assert.NotNull(gate);
        // Confirming the purchase has so far opened just the gate, with no request for the store
        // page.
        Assert.Empty(galaxy.Heard);
        ((GButton)gate.GetChild("closeBtn")!).FireClick();
        galaxy.Host.Step(2);
        // Closing the gate without solving it must not open the store either.
        Assert.Empty(galaxy.Heard);
    }
}
