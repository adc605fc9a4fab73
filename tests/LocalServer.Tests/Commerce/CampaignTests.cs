/*
 * Checks what campaign operations answer before and after a test stores a message with
 * Server.SetCampaignAnswer. A message is stored under an operation code and a type number, with 0
 * for the requests that are sent without a type here, and later calls of that operation get it
 * back. The coupon test adds data of the calling user: the stored message names a coupon id, and
 * the reply carries the coupon that user has gained.
 */
using Network;

namespace LocalServer.Tests.Commerce;

public class CampaignTests : CommerceTestBase
{
    [Fact]
    public async Task Every_campaign_answers_off_until_one_is_stored()
    {
        using var child = await SignedIn("device-a");

        // Generated messages compare field by field, so a stray link, time or price would fail the
        // test as surely as a wrong flag.
        Assert.Equal(new IndexActivityStateResp { Result = ResultCode.Success }, await child.Call<IndexActivityStateResp>(OpCode.IndexActivityState, new IndexActivityStateReq()));
        Assert.Equal(new MonthRegularDiscountResp { Result = ResultCode.Success }, await child.Call<MonthRegularDiscountResp>(OpCode.MonthRegularDiscount, new MonthRegularDiscountReq()));
        // Even when off, the reply repeats the type it was asked about.
        Assert.Equal(new ActivityStateResp { Result = ResultCode.Success, Type = ActivityStateType.OctTest },
            await child.Call<ActivityStateResp>(OpCode.ActivityState, new ActivityStateReq { Type = ActivityStateType.OctTest }));
        Assert.Equal(new PreActivityStateResp { Result = ResultCode.Success }, await child.Call<PreActivityStateResp>(OpCode.PreActivityState, new PreActivityStateReq()));
        Assert.Equal(new UserOctTestInfoResp { Result = ResultCode.Success }, await child.Call<UserOctTestInfoResp>(OpCode.UserOctTestInfo, new UserOctTestInfoReq()));
        Assert.Equal(new DelevenActivityStateResp { Result = ResultCode.Success }, await child.Call<DelevenActivityStateResp>(OpCode.DelevenActivityState, new DelevenActivityStateReq()));
        Assert.Equal(new DtwelveActivityStateResp { Result = ResultCode.Success }, await child.Call<DtwelveActivityStateResp>(OpCode.DtwelveActivityState, new DtwelveActivityStateReq()));
        // The QR code is the exception: with nothing stored it answers DataUndefined, not an empty
        // success.
        Assert.Equal(ResultCode.DataUndefined, (await child.Call<MiniQrCodeResp>(OpCode.MiniQrCode, new MiniQrCodeReq())).Result);
    }

    [Fact]
    public async Task A_stored_answer_is_given_for_its_activity_type_only()
    {
        using var child = await SignedIn("device-a");
        // Sets neither Result nor Type, yet the reply is expected to hold Success and DoubleEle.
        Server.SetCampaignAnswer((int)OpCode.ActivityState, (int)ActivityStateType.DoubleEle, new ActivityStateResp { ShowFlag = true, Url = "https://example.org/a" });
        Server.SetCampaignAnswer((int)OpCode.DelevenActivityState, 0, new DelevenActivityStateResp { ShowFlag = true, StartTime = 1_762_790_400_000, Cash = 50 });
        Server.SetCampaignAnswer((int)OpCode.MiniQrCode, (int)MiniQrCodeType.Reportminibind, new MiniQrCodeResp { QrCodeUrl = "https://example.org/qr.png" });

        var on = await child.Call<ActivityStateResp>(OpCode.ActivityState, new ActivityStateReq { Type = ActivityStateType.DoubleEle });
        // Same operation code as the call above but another type, so the stored answer must not be
        // found.
        var off = await child.Call<ActivityStateResp>(OpCode.ActivityState, new ActivityStateReq { Type = ActivityStateType.StudyPlan });
        var eleven = await child.Call<DelevenActivityStateResp>(OpCode.DelevenActivityState, new DelevenActivityStateReq());
        var qr = await child.Call<MiniQrCodeResp>(OpCode.MiniQrCode, new MiniQrCodeReq { Type = MiniQrCodeType.Reportminibind });

        Assert.Equal((ResultCode.Success, true, "https://example.org/a", ActivityStateType.DoubleEle), (on.Result, on.ShowFlag, on.Url, on.Type));
        Assert.False(off.ShowFlag);
        // The start time does not fit in 32 bits and must come back whole.
        Assert.Equal((true, 1_762_790_400_000L, 50), (eleven.ShowFlag, eleven.StartTime, eleven.Cash));
        Assert.Equal((ResultCode.Success, "https://example.org/qr.png"), (qr.Result, qr.QrCodeUrl));
    }

    [Fact]
    public async Task The_test_offer_and_the_channel_campaign_carry_the_users_own_coupon()
    {
        using var child = await SignedIn("device-a");
        using var other = await SignedIn("device-b");
        Server.SetCampaignAnswer((int)OpCode.UserOctTestInfo, 0, new UserOctTestInfoResp { Gear = 2, CouponId = 1 });
        // Both stored messages name coupon kind 1 but hold no coupon.
        Server.SetCampaignAnswer((int)OpCode.NovUserChannel, 0, new NovUserChannelResp { Channel = new channelInfo { Channel = "autumn", CouponId = 1 } });
        // Gained after the two answers were stored, and by child alone, so a coupon in the replies
        // must have been added for the caller.
        var coupon = (await child.Call<UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 1 })).Coupon;

        var test = await child.Call<UserOctTestInfoResp>(OpCode.UserOctTestInfo, new UserOctTestInfoReq());
        var channel = await child.Call<NovUserChannelResp>(OpCode.NovUserChannel, new NovUserChannelReq());
        var othersChannel = await other.Call<NovUserChannelResp>(OpCode.NovUserChannel, new NovUserChannelReq());

        Assert.Equal((2, 1, coupon), (test.Gear, test.CouponId, test.Coupon));
        Assert.Equal(("autumn", coupon), (channel.Channel.Channel, channel.Coupon));
        // An unset message field reads as null in C#, so this means that no coupon came with the
        // other user's reply.
        Assert.Null(othersChannel.Coupon);
    }
}
