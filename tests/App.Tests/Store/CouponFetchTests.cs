/*
 * Runs the coupon fetch end to end. The constructor signs a new visitor in, stores the user id and
 * token for later requests, and registers the recorder and the coupon system. Each test then calls
 * Fetch, which sends a notification and waits for the main-page refresh, and reads the reply from
 * Coupon.Proxy.
 */
using Google.Protobuf;
using App.Tests.Net;
using App.Tests.Platform;
using Engine;
using Network;

namespace App.Tests.Store;

// The coupon fetch against the real local server: the user's coupon reaches the kept proxy and the
// scripts' main page hears of it; a membership change fetches again.
public sealed class CouponFetchTests : LiveServerTest
{
    private readonly NotificationRecorder recorder = new(Coupon.Noti.MainPageRefreshCoupon);

    public CouponFetchTests()
    {
        ServerProxy.RegisterNewLoginOp((int)OpCode.VisitorLogin);
        Facade.RegisterSystem<NetworkSystem>();
        // The random code gives each test its own visitor, so a coupon gained in one test cannot
        // appear in the other.
        var login = Proxy.RawRequest((int)OpCode.VisitorLogin, new VisitorLoginReq { Code = "coupon-" + Guid.NewGuid(), Channel = "desktop" }.ToByteArray());
        Assert.True(Wait(() => login.isDone));
        var resp = VisitorLoginResp.Parser.ParseFrom(login.Resp);
        (Proxy.userID, Proxy.token) = (resp.User.UserId, resp.Token);
        // Registered ahead of the coupon system so that no refresh is missed.
        Facade.RegisterMediator(recorder);
        Facade.RegisterSystem<Coupon.System>();
    }

    private static ServerProxy Proxy => Facade.RetrieveProxy<ServerProxy>()!;

    private static Coupon.Proxy Coupons => Facade.RetrieveProxy<Coupon.Proxy>()!;

    private void Fetch(string notification)
    {
        // Counted before sending: a second fetch must wait for a further refresh, not be satisfied
        // by the first one.
        var before = recorder.Seen.Count;
        Facade.SendNotification(notification);
        Assert.True(Wait(() => recorder.Seen.Count > before));
    }

    [Fact]
    public void A_user_without_a_coupon_gets_a_reply_without_one()
    {
        Fetch(Coupon.Noti.CouponNetworkRequest);

        Assert.False(Coupons.mUserCouponResp!.HasCoupon);
        Assert.Contains(Logs.Messages(LogType.Log), m => m.StartsWith("@@@优惠券信息同步成功 hascoupon： False. couponID：0. endtime :0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gained_coupon_is_fetched_with_its_end_time_and_a_membership_change_fetches_again()
    {
        Fetch(Coupon.Noti.CouponNetworkRequest);
        // This request goes straight to the server and bypasses Fetch; the membership change below
        // is what brings the new coupon into the proxy.
        var gain = Proxy.Request<UserGainCouponReq, UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 1, AppChannel = "desktop" });
        Assert.True(Wait(() => gain.isDone));
        Assert.Equal(ResultCode.Success, gain.Resp!.Result);

        Fetch(NotificationStatics.UserVipStateChangedCommand);

        var held = Coupons.mUserCouponResp!;
        // The end time is set by the server, so it is compared with the gain reply instead of a
        // fixed number.
        Assert.Equal((true, 1, gain.Resp.Coupon.EndTime), (held.HasCoupon, held.CouponId, held.EndTime));
        Assert.Contains(Logs.Messages(LogType.Log), m => m == "@@@优惠券信息同步成功 hascoupon： True. couponID：1. endtime :" + held.EndTime);
        Facade.RemoveSystem<Coupon.System>();
        Assert.Same(held, Coupons.mUserCouponResp); // kept with the proxy
    }
}
