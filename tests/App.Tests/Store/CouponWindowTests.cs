/*
 * Checks the coupon window as the user meets it: its page, its texts, its deadline and its back
 * and use buttons. Most tests go through Open, which builds a world, holds a coupon and sends the
 * init check, and then read the view's children by name. Button tests tap through the UI host and
 * follow the result in two places: whether the mediator is still registered, and which
 * notifications the recorder saw.
 */
using Engine;
using Gui;

namespace App.Tests.Store;

// The coupon window's page, texts and buttons.
public sealed class CouponWindowTests : IDisposable
{
    private CouponWorld? world;
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        world?.Dispose();
        logs.Dispose();
    }

    /// <summary>
    /// The end time defaults to 0 here, not to the date Hold uses by itself, so a test that gives
    /// none sees the deadline 1970.01.01. The world goes into the field for Dispose and is also
    /// returned for tests that need to tap or read the recorder.
    /// </summary>
    private CouponWorld Open(int couponId, long endTime = 0, Config.Coupon? channelRow = null, TimeZoneInfo? zone = null)
    {
        world = new CouponWorld(channelRow: channelRow, zone: zone);
        CouponWorld.Hold(couponId, endTime);
        CouponWorld.CheckInit(0);
        Assert.NotNull(CouponWorld.Window);
        return world;
    }

    [Fact]
    public void The_texts_show_the_discounts_as_stored_and_their_sum_while_the_price_query_divides_by_100()
    {
        // The year limit differs from the standard row as well, so the text must come from this
        // row; the permanent limit is left at 399. The headline shows the sum, 3000 + 5000 = 8000.
        var row = CouponWorld.ChannelRow();
        row.YearDiscount = 3000;
        row.PermanentDiscount = 5000;
        row.YearLimit = 19900;
        Open(0, channelRow: row);

        Assert.Equal("恭喜你获得8000元优惠券，购买会员立减！", CouponWorld.Text("text_content"));
        Assert.Equal("¥ 3000", CouponWorld.Text("text_year_discount"));
        Assert.Equal("满19900可用", CouponWorld.Text("text_year_limit"));
        Assert.Equal("年度会员", CouponWorld.Text("text_year"));
        Assert.Equal("¥ 5000", CouponWorld.Text("text_permanent_discount"));
        Assert.Equal("满399可用", CouponWorld.Text("text_permanent_limit"));
        Assert.Equal("永久会员", CouponWorld.Text("text_permanent"));
        Assert.Equal("有效期至1970.01.01", CouponWorld.Text("text_deadline"));
        Assert.IsType<GRichTextField>(CouponWorld.Window!.mUI!.GetChild("text_content"));
        // The same stored 3000 that the ticket shows undivided comes back from the price query as
        // 3000 / 100 = 30.
        Assert.Equal(30f, CouponWorld.Proxy.GetCouponPriceYear());
        Assert.Equal(UISortingOrder.Dialog, CouponWorld.Window.mUI.SortingOrder);
    }

    [Theory]
    [InlineData(0, 0, "channel")]
    [InlineData(1, 1, "newConsumer")]
    public void The_page_follows_the_coupon(int couponId, int page, string pageName)
    {
        Open(couponId);

        var controller = CouponWorld.Window!.mUI!.GetController("ctrl_type")!;
        Assert.Equal((page, pageName), (controller.SelectedIndex, controller.Pages[controller.SelectedIndex]));
        // The amounts are sums of the two discounts in the standard rows: 30 + 50 = 80 for the
        // channel coupon and 20 + 40 = 60 for the new consumer one.
        Assert.Equal(couponId == 0 ? "恭喜你获得80元优惠券，购买会员立减！" : "欢迎新朋友！送你60元新人优惠券", CouponWorld.Text("text_content"));
    }

    [Fact]
    public void The_deadline_is_the_utc_date_of_the_end_time()
    {
        // Midnight of 2026-03-01 at UTC+8 is still 02-28 in UTC.
        var localMidnight = new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.FromHours(8)).ToUnixTimeMilliseconds();
        // The world's own clock zone is set to UTC+8 too, so a deadline formatted in local time
        // would read 2026.03.01 and fail.
        Open(1, localMidnight, zone: TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8"));

        Assert.Equal("2026.02.28", CouponWorld.Proxy.GetDeadline());
        Assert.Equal("有效期至2026.02.28", CouponWorld.Text("text_deadline"));
    }

    /// <summary>
    /// The values lie at both extremes of long and just one millisecond past the last date a
    /// DateTime can hold. The query answers with an empty text instead of throwing, and the rest of
    /// the window is filled in as usual.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(253_402_300_800_000)] // the first millisecond of year 10000
    public void An_end_time_outside_the_calendar_shows_no_date_and_the_window_still_opens(long endTime)
    {
        Open(0, endTime);

        Assert.Equal("", CouponWorld.Proxy.GetDeadline());
        Assert.Equal("有效期至", CouponWorld.Text("text_deadline"));
        Assert.Equal("¥ 30", CouponWorld.Text("text_year_discount"));
    }

    [Fact]
    public void The_last_day_the_calendar_holds_is_still_shown()
    {
        // One millisecond less than the first instant of year 10000, so together with the test
        // above this pins the limit exactly.
        Open(0, 253_402_300_799_999);

        Assert.Equal("9999.12.31", CouponWorld.Proxy.GetDeadline());
    }

    [Fact]
    public void Without_its_row_the_window_keeps_the_designed_texts_and_its_buttons_work()
    {
        world = new CouponWorld();
        // The config proxy is swapped for one whose bundle has a constant table but no Coupon_id
        // table. The coupon still has a type, so the window opens, finds no row and leaves the
        // texts of its design in place.
        CouponWorld.Facade.RemoveProxy<ConfigProxy>();
        CouponWorld.Facade.RegisterProxy(new ConfigProxy(() => new Configuration.FakeBundle(
            new Config.TableAsset("Constant_id", Configuration.TableFile.Of(new Config.Constant { Id = 1014, BoolValue = true }))), _ => { }));
        CouponWorld.Hold(0);
        CouponWorld.CheckInit(0);

        Assert.Equal("恭喜你获得优惠券", CouponWorld.Text("text_content"));
        Assert.Contains("@@@RefreshByCouponType err: config is null", logs.Messages(LogType.Error));
        world.Ui.Tap(CouponWorld.Window!.mUI!.GetChild("btn_back")!);
        Assert.Null(CouponWorld.Window);
    }

    [Fact]
    public void The_back_button_closes_the_window_and_disposes_its_view()
    {
        var w = Open(0);
        // Taken before the tap, because the mediator that leads to the view is gone once the
        // window has closed.
        var view = CouponWorld.Window!.mUI!;

        w.Ui.Tap(view.GetChild("btn_back")!);

        Assert.Null(CouponWorld.Window);
        Assert.True(view.IsDisposed);
        Assert.DoesNotContain(w.Recorder.Seen, s => s.name == Coupon.Noti.ShowStorePage);
    }

    [Fact]
    public void Use_asks_the_parental_gate_first_and_only_a_passed_gate_opens_the_store_page_and_closes_the_window()
    {
        var w = Open(1);
        w.Ui.Tap(CouponWorld.Window!.mUI!.GetChild("btn_use")!);

        // The gate is the component added last to the root, above the coupon window, so it is
        // found as the last child.
        var gate = GRoot.Instance.Children.OfType<GComponent>().Last();
        Assert.Equal("家长验证", gate.GetChild("Title")!.Text);
        Assert.Empty(w.Recorder.Seen);

        // Closing the gate leaves the coupon window open and the store shut.
        w.Ui.Tap(gate.GetChild("closeBtn")!);
        Assert.NotNull(CouponWorld.Window);
        Assert.Empty(w.Recorder.Seen);

        // Tapped a second time to get a new gate; the reference to the closed one must be replaced
        // before answering.
        w.Ui.Tap(CouponWorld.Window!.mUI!.GetChild("btn_use")!);
        gate = GRoot.Instance.Children.OfType<GComponent>().Last();
        Answer(w, gate);

        // The exact list also fixes the order, store page first and quit second, and shows that
        // the recorder's third notification, MainPageRefreshCoupon, was not sent.
        Assert.Equal([Coupon.Noti.ShowStorePage, Coupon.Noti.CouponQuit], w.Recorder.Seen.Select(s => s.name));
        Assert.Null(CouponWorld.Window);
    }

    // Types the product of the gate's question on its keypad and submits it.
    private static void Answer(CouponWorld w, GComponent gate)
    {
        // The question is read from the screen, with its two factors as the first and last
        // characters, so the helper works for whatever numbers the gate picks.
        var formula = gate.GetChild("formula")!.Text;
        const string numerals = "零壹贰叁肆伍陆柒捌玖";
        // A numeral's position in the string is its value: 叁 is at index 3 and 柒 at index 7, which
        // gives 21.
        var product = numerals.IndexOf(formula[0]) * numerals.IndexOf(formula[^1]);
        var keys = (GList)gate.GetChild("numberlist")!;
        // The keypad lists 1 to 9 and then 0, so digit d sits at (d + 9) % 10: 1 is child 0, 9 is
        // child 8 and 0 is child 9. For 21 the taps go to child 1 and then child 0.
        foreach (var c in product.ToString()) w.Ui.Tap(keys.GetChildAt((c - '0' + 9) % 10));
        w.Ui.Tap(gate.GetChild("jumpBtn")!);
    }

    [Fact]
    public void Every_button_of_the_window_is_at_least_96_design_pixels()
    {
        Open(0);
        // The names are listed by hand, so a new button is measured only once it is added here.
        foreach (var name in new[] { "btn_back", "btn_use" })
        {
            var button = CouponWorld.Window!.mUI!.GetChild(name)!;
            Assert.True(button.Width >= 96 && button.Height >= 96, $"{name} is {button.Width}x{button.Height}");
        }
    }
}
