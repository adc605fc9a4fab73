/*
 * Sets up what the coupon tests share: a UI host, a package info text, config tables, a signed-in
 * user and the registered coupon system. The constructor puts these in place in that order, with
 * the system last so that its surroundings exist when it starts. Tests then give the proxy a reply
 * with Hold, send notifications through the helpers, and look at Window, Text and Recorder. The
 * static helpers reach the shared AppFacade instance, so they need a living world and act on
 * whichever one is current.
 */
using App.Tests.Configuration;
using App.Tests.Platform;
using App.Tests.UI;
using Engine;
using GameSystems.App;
using Network;

namespace App.Tests.Store;

// The coupon feature over the built Coupon and Dialog packages: a headless host whose wall clock and
// app version the test chooses, tables with the switch and the two coupon rows, a signed-in user,
// and a record of what the feature tells the store and the scripts.
internal sealed class CouponWorld : IDisposable
{
    public static readonly string[] Packages = ["Coupon", "ChooseArtBranch"];

    private readonly UIWorld ui;

    public CouponWorld(string version = "1.0.0", TimeZoneInfo? zone = null, DateTimeOffset? now = null, string? dataPath = null,
        bool couponSwitch = true, bool review = false, Config.Coupon? channelRow = null, bool window = false, int width = 1920, int height = 1080)
    {
        ui = new UIWorld(width, height, window: window, packages: Packages, dataPath: dataPath, configure: options =>
        {
            options.Version = version;
            options.WallClockZone = zone ?? TimeZoneInfo.Utc;
            // Without a chosen start the host's own default for the wall clock is left alone.
            if (now is { } start) options.WallClockStart = start;
        });
        // Registered before the reset, so that package info read afterwards comes from this text
        // and not from an earlier test's.
        Resources.RegisterText(PackageInfo.ResourceName, review ? """{ "IsReview": true }""" : "{}");
        PackageInfo.Reset();
        var bundle = new FakeBundle(
            new Config.TableAsset("Constant_id", TableFile.Of(new Config.Constant { Id = Coupon.Parameter.config_CouponSwitch, BoolValue = couponSwitch })),
            new Config.TableAsset("Coupon_id", TableFile.Of(channelRow ?? ChannelRow(), NewConsumerRow())));
        Facade.RegisterProxy(new ConfigProxy(() => bundle, _ => { }));
        // Registered ahead of the system, so notifications sent during its start are recorded too.
        Facade.RegisterMediator(Recorder);
        SignIn("41");
        Facade.RegisterSystem<Coupon.System>();
    }

    /// <summary>
    /// Listens to these three notifications only; a test that expects another one must add it here.
    /// </summary>
    public NotificationRecorder Recorder { get; } = new(Coupon.Noti.ShowStorePage, Coupon.Noti.MainPageRefreshCoupon, Coupon.Noti.CouponQuit);

    public UIWorld Ui => ui;

    public static AppFacade Facade => AppFacade.GetInstance();

    /// <summary>
    /// Usable once the constructor has registered the system, and still there after the system is
    /// removed.
    /// </summary>
    public static Coupon.Proxy Proxy => Facade.RetrieveProxy<Coupon.Proxy>()!;

    /// <summary>
    /// Null means that the window is closed, since its mediator is registered only while it is
    /// open.
    /// </summary>
    public static Coupon.Mediator? Window => Facade.RetrieveMediator<Coupon.Mediator>();

    /// <summary>
    /// Returns a new row on each call, so a test can change its copy without affecting others. The
    /// placeholder in TextContent takes the sum of the two discounts, and the one in TextTime takes
    /// the deadline.
    /// </summary>
    public static Config.Coupon ChannelRow() => new()
    {
        Id = 0, TextContent = "恭喜你获得{0}元优惠券，购买会员立减！", TextYear = "年度会员", YearDiscount = 30, YearLimit = 199,
        TextPermanent = "永久会员", PermanentDiscount = 50, PermanentLimit = 399, TextTime = "有效期至{0}",
    };

    public static Config.Coupon NewConsumerRow() => new()
    {
        Id = 1, TextContent = "欢迎新朋友！送你{0}元新人优惠券", TextYear = "年度会员", YearDiscount = 20, YearLimit = 199,
        TextPermanent = "永久会员", PermanentDiscount = 40, PermanentLimit = 399, TextTime = "有效期至{0}",
    };

    public static void SignIn(string userId) => PlayerPrefs.SetString("userID", userId);

    /// <summary>
    /// Writes the reply straight into the proxy with no request sent, replacing an earlier one. The
    /// default end time is 2026-01-01 00:00 UTC in Unix milliseconds.
    /// </summary>
    public static void Hold(int couponId, long endTime = 1_767_225_600_000, bool hasCoupon = true) =>
        Proxy.mUserCouponResp = new UserCouponResp { Result = ResultCode.Success, HasCoupon = hasCoupon, CouponId = couponId, EndTime = endTime };

    public static void CheckInit(object? mode) => Facade.SendNotification(Coupon.Noti.CheckCouponInit, mode);

    public static void BackFromCourse() => Facade.SendNotification(Coupon.Noti.BackFromCourse);

    public static void Quit() => Facade.SendNotification(Coupon.Noti.CouponQuit);

    /// <summary>
    /// Needs an open window and an existing child name; otherwise it throws.
    /// </summary>
    public static string Text(string name) => Window!.mUI!.GetChild(name)!.Text;

    public void Dispose()
    {
        ui.Dispose();
        // The package info text is process-wide, so it is put back and reset here; a review build
        // would otherwise carry over into later tests.
        Resources.RegisterText(PackageInfo.ResourceName, "{}");
        PackageInfo.Reset();
    }
}
