/*
 * Follows a purchase over three starts on one data folder. The first uses up the day's share, so
 * that the second offers the courses; there the buy reminder, the gate, the store page and the
 * payment sheet are passed in turn. The third start checks that the membership was kept and the
 * offer is gone. The log is cleared between starts, so its checks see one start only. Answer works
 * out the gate's taps and also serves the coupon and map tests.
 */
using System.Globalization;
using EndToEnd.Store;
using Engine;
using Gui;
using Host;
using LocalServer.Api;
using Network;
using TestSupport;

namespace EndToEnd;

// The store's road in a real window, driven by tests/EndToEnd/Roads/store.replay: a later start
// resumes the child's day, a parent buys through the buy reminder, the gate and the payment sheet
// while one reply of the server is cut off, and the start after that finds a member.
public sealed class RoadStoreTests : IDisposable
{
    /// <summary>
    /// Compared with the whole notice, so a change of wording in the app must be made here too.
    /// </summary>
    private const string Paid = "购买成功，快去学习吧！";

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-road-store-").FullName;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        SharedContent.TryDelete(data);
    }

    private static ServerProxy Proxy => AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;

    /// <summary>
    /// Usable only while the galaxy's view exists; without it the lookup throws.
    /// </summary>
    private static GButton ShareButton => (GButton)RoadScreens.Galaxy!.View!.GetChildByPath("nodeBuildGalaxy.btnShare")!;

    private static int Count(string shot, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 30) =>
        ScreenPixels.Count(RoadWindow.Picture(shot), x, y, w, h, r, g, b, tolerance);

    // The parent reads the question and taps the product's digits on the keypad (1-5, then 6-9 and 0).
    public static InputReplay Answer(GComponent gate)
    {
        // A numeral's place in this text is its value: 零 is at 0 and 柒 at 7.
        const string numerals = "零壹贰叁肆伍陆柒捌玖";
        var formula = gate.GetChild("formula")!.Text;
        // The factors are the first and last characters of the formula, each a single numeral. 柒
        // and 捌 give 7 × 8 = 56, typed as 5 and then 6.
        var product = numerals.IndexOf(formula[0]) * numerals.IndexOf(formula[^1]);
        var lines = new List<string>();
        var frame = 1;
        foreach (var digit in product.ToString(CultureInfo.InvariantCulture))
        {
            // Turns a digit into its place on the keypad, five keys to a row: 1 becomes 0, 6
            // becomes 5 and 0 becomes 9. The 5 of 56 is key 4, tapped at 820, 360; the 6 is key 5,
            // at 460, 440.
            var key = (digit - '0' + 9) % 10;
            lines.Add($"{frame} move {460 + 90 * (key % 5)} {(key < 5 ? 360 : 440)}");
            lines.Add($"{frame + 1} press 0");
            lines.Add($"{frame + 4} release 0");
            // A tap ends four frames after it begins, so with a step of 20 the key is released
            // well before the next digit.
            frame += 20;
        }
        return InputReplay.Parse(string.Join('\n', lines), "gate");
    }

    [WindowFact]
    public void A_later_start_offers_the_courses_a_parent_buys_a_month_through_the_gate_and_the_sheet_and_the_next_start_is_a_members()
    {
        var road = RoadReplay.Load("store");
        using (var first = new RoadWindow(data))
        {
            Assert.True(first.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood after the first start");
            // Today's share is done: the galaxy's button offers the courses to buy from now on.
            var share = Proxy.Request<ShareUnlockLevelReq, ShareUnlockLevelResp>(OpCode.ShareUnlockLevel, new ShareUnlockLevelReq { UnlockLevel = 1 });
            Assert.True(first.Until(() => share.isDone) && share.Resp is { Result: ResultCode.Success, State: true }, "the share was not kept");
        }
        log.Clear();

        using (var second = new RoadWindow(data))
        {
            Assert.True(second.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood on the second start");
            // Signing in with the stored token shows that this start continues the first one's
            // account.
            Assert.True(log.Contains(LogType.Log, "Account: signing in with the stored token"));
            Assert.Equal("欢迎回来", AppScreen.Text(AppScreen.Home!, "greeting"));
            Assert.Equal(1, ShareButton.GetController("c1")!.SelectedIndex);
            second.Frames(40);
            var galaxy = second.Shot("road-store-galaxy.png");
            // Cuts off one reply to the order. The payment sheet must still come up, although the
            // test plays no second tap on the buy button.
            second.Backend.Server.Faults.Add(new ApiFault(ApiFaultKind.Cut, (int)OpCode.WxPayOrder) { Times = 1 });

            second.Play(road.Step("galaxy"));
            Assert.True(second.Until(() => AppScreen.Dialog("购买课程") is not null, 5), "the buy button asked nothing");
            var reminder = second.Shot("road-store-reminder.png");
            second.Play(road.Step("reminder"));
            Assert.True(second.Until(() => AppScreen.Dialog("家长验证") is not null, 5), "no parental gate");
            var gate = AppScreen.Dialog("家长验证")!;
            second.Play(Answer(gate));
            // Taken between the typing and the submit step, the only time the answer stands in the
            // gate.
            var answered = second.Shot("road-store-gate.png");
            second.Play(road.Step("gate-submit"));
            Assert.True(second.Until(() => StoreScreen.Shown && AppScreen.Dialog("家长验证") is null), "the right answer did not open the store page");
            second.Frames(30);
            var page = second.Shot("road-store-page.png");

            second.Play(road.Step("store"));
            Assert.True(second.Until(() => HostActivity.Current!.Payment.Sheet is not null), "no payment sheet after the cut-off reply");
            second.Frames(10);
            var sheet = second.Shot("road-store-sheet.png");
            second.Play(road.Step("sheet"));
            // The notice must appear with the store page still up and the sheet closed, as the
            // next step taps on that page.
            Assert.True(second.Until(() => StoreScreen.Notice == Paid && StoreScreen.Shown && HostActivity.Current!.Payment.Sheet is null), "no success notice");
            second.Frames(10);
            var paid = second.Shot("road-store-paid.png");
            second.Play(road.Step("paid"));
            Assert.True(second.Until(() => StoreScreen.Mediator is null && RoadScreens.GalaxyStands), "back from the store did not reach the galaxy");
            Assert.Empty(RoadScreens.Overlays);
            // Exactly one such entry since the log was cleared, even though the order's reply was
            // cut off once.
            Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("[Event][mmsc102]", StringComparison.Ordinal)));

            // The button offering the courses; the reminder's box; the gate with the typed answer; the
            // page's orange buy buttons; the sheet's green pay button; the notice banner.
            Assert.True(Count(galaxy, 1740, 700, 150, 150, 0xF2, 0xA3, 0x3A, 20) > 4000, "no buy button");
            Assert.True(Count(reminder, 510, 270, 900, 540, 0xFF, 0xF8, 0xEC, 10) > 100_000, "no reminder box");
            Assert.True(Count(answered, 460, 120, 1000, 840, 0xFF, 0xF8, 0xEC, 10) > 200_000, "no gate");
            Assert.True(Count(page, 0, 300, 1920, 780, 255, 138, 76) > 20_000, "no buy buttons");
            Assert.True(Count(sheet, 580, 620, 380, 140, 7, 193, 96) > 5_000, "no pay button");
            Assert.True(Count(paid, 30, 146, 1860, 12, 255, 243, 196, 12) > 8_000, "no notice banner");
        }
        log.Clear();

        using var third = new RoadWindow(data);
        Assert.True(third.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood on the third start");
        Assert.Equal(1, LocalUserInfoHelper.Instance.userAccountInfo!.vipState);
        third.Frames(40);
        var member = third.Shot("road-store-member.png");
        // A visible button inside a hidden parent is not on the screen, so both flags have to be
        // set for it to count as offered.
        Assert.False(ShareButton.Visible && ShareButton.Parent!.Visible, "a member is still offered the courses to buy");
        // Adds up two button colours in the same spot. The orange alone gave over 4,000 pixels in
        // the second start, so fewer than 300 for both leaves room only for stray matches.
        Assert.True(Count(member, 1740, 700, 150, 150, 0xF2, 0xA3, 0x3A, 20) + Count(member, 1740, 700, 150, 150, 0xE0, 0x45, 0x7B, 20) < 300, "the buy button still shows");
    }
}
