/*
 * Drives the coupon fetch over a scripted transport: a test sets Transport.AutoReply, sends
 * CouponNetworkRequest and steps until the exchange is over. It then looks at the reply kept in
 * Coupon.Proxy and at the recorded notifications. The reply must be set before the request is
 * sent.
 */
using App.Tests.Net;
using Network;

namespace App.Tests.Store;

// A fetch that completes without a coupon reply keeps the coupon held before and tells no one.
public sealed class CouponFetchFaultTests : NetTest
{
    public CouponFetchFaultTests()
    {
        (Proxy.userID, Proxy.token) = ("100001", "coupon-token");
        Tap(Coupon.Noti.MainPageRefreshCoupon);
        Facade.RegisterSystem<Coupon.System>();
    }

    private static Coupon.Proxy Coupons => Facade.RetrieveProxy<Coupon.Proxy>()!;

    public static TheoryData<string> Faults => ["other part only", "state false", "unparsable"];

    /// <summary>
    /// The last arm takes any name not matched above, so a new entry in Faults needs its own arm.
    /// Its body FF FF is a varint that never ends, inside an otherwise successful envelope.
    /// </summary>
    private static CommonResp Fault(string fault) => fault switch
    {
        "other part only" => ScriptedTransport.Answer((int)OpCode.UserAccount, new UserAccountResp { Result = ResultCode.Success }),
        "state false" => new CommonResp { State = false },
        _ => new CommonResp { State = true, Msgarr = { new Submsg { Cmd = (int)OpCode.UserCoupon, Body = Google.Protobuf.ByteString.CopyFrom(0xFF, 0xFF) } } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fetch_without_a_reply_keeps_the_coupon_held_before(string fault)
    {
        var held = new UserCouponResp { Result = ResultCode.Success, HasCoupon = true, CouponId = 1, EndTime = 1_767_225_600_000 };
        Coupons.mUserCouponResp = held;
        Transport.AutoReply = _ => Fault(fault);

        Facade.SendNotification(Coupon.Noti.CouponNetworkRequest);

        // PeekCommon is also null before anything is sent, so a post must have been seen as well.
        Assert.True(StepUntil(() => Transport.Posts.Count > 0 && Proxy.PeekCommon() is null, 200), "the request never completed");
        // Gives a late handler two more frames to act before the test claims that nothing changed.
        Frames(2);
        // Same object, so even an equal replacement would fail.
        Assert.Same(held, Coupons.mUserCouponResp);
        Assert.Empty(Notifications);
    }

    [Fact]
    public void The_fetch_is_an_empty_coupon_request_and_any_result_is_kept()
    {
        Transport.AutoReply = _ => ScriptedTransport.Answer((int)OpCode.UserCoupon, new UserCouponResp { Result = ResultCode.DataError, HasCoupon = true, CouponId = 0 });

        Facade.SendNotification(Coupon.Noti.CouponNetworkRequest);

        Assert.True(StepUntil(() => Coupons.mUserCouponResp is not null, 200));
        var part = Assert.Single(Transport.Last.Envelope.Msgarr);
        // A request with no fields set serializes to zero bytes.
        Assert.Equal(((int)OpCode.UserCoupon, 0), (part.Cmd, part.Body.Length));
        Assert.Equal(ResultCode.DataError, Coupons.mUserCouponResp!.Result);
        Assert.Equal([(Coupon.Noti.MainPageRefreshCoupon, (object?)null)], Notifications);
    }
}
