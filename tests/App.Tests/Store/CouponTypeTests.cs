/*
 * Checks how the coupon proxy turns the user's coupon reply into a coupon type, and how the offer
 * ids, prices and window follow from it. A test builds its own CouponWorld with the switch and
 * build it needs, puts a reply in place with Hold, and then asks the proxy or sends the init
 * check. Log capture starts before the world exists, so errors logged while it is being built are
 * seen too.
 */
using Engine;
using Network;

namespace App.Tests.Store;

// What kind of coupon the user holds, and what the scripts' offer queries answer for it.
public sealed class CouponTypeTests : IDisposable
{
    /// <summary>
    /// Built inside the tests because the switch and review flags are constructor arguments; it
    /// stays null if a test fails before that, hence the null check in Dispose.
    /// </summary>
    private CouponWorld? world;
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        world?.Dispose();
        logs.Dispose();
    }

    /// <summary>
    /// A type other than common needs the switch on, a build not under review and a held coupon,
    /// with id 0 for channel and 1 for newconsumer. The rows after the first three break one
    /// condition at a time.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, Coupon.Proxy.UserType> Types => new()
    {
        // switch on, review build, hasCoupon, couponId -> type
        { true, false, true, 0, Coupon.Proxy.UserType.channel },
        { true, false, true, 1, Coupon.Proxy.UserType.newconsumer },
        { true, false, true, 2, Coupon.Proxy.UserType.common },
        { true, false, false, 0, Coupon.Proxy.UserType.common },
        { true, false, false, 1, Coupon.Proxy.UserType.common },
        { false, false, true, 0, Coupon.Proxy.UserType.common },
        { true, true, true, 1, Coupon.Proxy.UserType.common },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void The_type_follows_the_switch_the_review_build_and_the_reply(bool switchOn, bool review, bool hasCoupon, int couponId, Coupon.Proxy.UserType expected)
    {
        world = new CouponWorld(couponSwitch: switchOn, review: review);
        CouponWorld.Hold(couponId, hasCoupon: hasCoupon);

        Assert.Equal(expected, CouponWorld.Proxy.GetCouponType());
        // The reply's result code plays no part.
        CouponWorld.Proxy.mUserCouponResp!.Result = ResultCode.DataError;
        // Asked again on the same reply with a failing result code, which shows that the type is
        // worked out without looking at Result.
        Assert.Equal(expected, CouponWorld.Proxy.GetCouponType());
    }

    [Fact]
    public void Before_any_reply_the_type_is_common_and_the_missing_reply_is_logged()
    {
        world = new CouponWorld();

        Assert.Equal(Coupon.Proxy.UserType.common, CouponWorld.Proxy.GetCouponType());
        Assert.Equal("", CouponWorld.Proxy.GetDeadline());
        // The two errors come from the two queries above, since GetCouponType and GetDeadline both
        // report the missing reply.
        Assert.Equal(2, logs.Messages(LogType.Error).Count(m => m == "@@@Coupon mUserCouponResp is null"));
    }

    [Fact]
    public void An_undefined_coupon_id_is_logged_and_shows_no_window_in_any_mode()
    {
        world = new CouponWorld();
        // The reply says a coupon is held, but id 2 belongs to neither the channel nor the new
        // consumer type.
        CouponWorld.Hold(2);

        foreach (var mode in new object[] { 0, 1, 2 }) CouponWorld.CheckInit(mode);

        Assert.Null(CouponWorld.Window);
        Assert.Contains("@@@Coupon mUserCouponResp.CouponId not defined.", logs.Messages(LogType.Error));
    }

    /// <summary>
    /// Prices are the row's discounts divided by 100: the channel row's 30 and 50 give 0.3 and 0.5.
    /// With no matching coupon the year id falls back to 104, the permanent id to the default
    /// passed in, and both prices to 0.
    /// </summary>
    public static TheoryData<int, int, int, float, float, string> Offers => new()
    {
        // couponId -> year id, permanent id (default 5), year price, permanent price, which coupon
        { 0, 106, 107, 0.3f, 0.5f, "channel" },
        { 1, 108, 109, 0.2f, 0.4f, "new consumer" },
        { 2, 104, 5, 0f, 0f, "none" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_offer_ids_and_prices_follow_the_coupon(int couponId, int yearId, int permanentId, float yearPrice, float permanentPrice, string kind)
    {
        world = new CouponWorld();
        CouponWorld.Hold(couponId);

        var proxy = CouponWorld.Proxy;
        // Compared as a tuple inside Assert.True so that the coupon's kind can serve as the
        // failure message.
        Assert.True((yearId, permanentId) == (proxy.GetCouponConfigIDYear(), proxy.GetCouponConfigIDPermanent(5)), kind);
        Assert.Equal(yearPrice, proxy.GetCouponPriceYear(), 4);
        Assert.Equal(permanentPrice, proxy.GetCouponPricePermanent(), 4);
    }

    [Fact]
    public void The_proxy_and_its_coupon_outlive_the_system_while_the_window_closes()
    {
        world = new CouponWorld();
        CouponWorld.Hold(1);
        CouponWorld.CheckInit(0);
        Assert.NotNull(CouponWorld.Window);

        CouponWorld.Facade.RemoveSystem<Coupon.System>();

        Assert.Null(CouponWorld.Window);
        // The reply is still held here, so the missing window below is due to the removed commands
        // and not to a lost coupon.
        Assert.Equal(1, CouponWorld.Proxy.mUserCouponResp!.CouponId);
        CouponWorld.CheckInit(0); // the commands went with the system
        Assert.Null(CouponWorld.Window);
    }
}
