using Google.Protobuf;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The seasonal activities and campaigns: each answers what the server's operator stored for it (by
// activity type where the request names one); nothing stored reads as a campaign that is off.
internal sealed class CampaignHandlers(CampaignAnswers answers, Coupons coupons) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Signed<IndexActivityStateReq, IndexActivityStateResp>(OpCode.IndexActivityState, (_, _) => Stored<IndexActivityStateResp>(OpCode.IndexActivityState, 0));
        table.Signed<MonthRegularDiscountReq, MonthRegularDiscountResp>(OpCode.MonthRegularDiscount, (_, _) => Stored<MonthRegularDiscountResp>(OpCode.MonthRegularDiscount, 0));
        table.Signed<ActivityStateReq, ActivityStateResp>(OpCode.ActivityState, (_, req) =>
        {
            var reply = Stored<ActivityStateResp>(OpCode.ActivityState, (int)req.Type);
            reply.Type = req.Type;
            return reply;
        });
        table.Signed<PreActivityStateReq, PreActivityStateResp>(OpCode.PreActivityState, (_, req) => Stored<PreActivityStateResp>(OpCode.PreActivityState, (int)req.Type));
        table.Signed<UserOctTestInfoReq, UserOctTestInfoResp>(OpCode.UserOctTestInfo, (context, req) => OctTest(context.UserId, req));
        table.Signed<DelevenActivityStateReq, DelevenActivityStateResp>(OpCode.DelevenActivityState, (_, _) => Stored<DelevenActivityStateResp>(OpCode.DelevenActivityState, 0));
        table.Signed<MiniQrCodeReq, MiniQrCodeResp>(OpCode.MiniQrCode, (_, req) => QrCode(req));
        table.Signed<DtwelveActivityStateReq, DtwelveActivityStateResp>(OpCode.DtwelveActivityState, (_, _) => Stored<DtwelveActivityStateResp>(OpCode.DtwelveActivityState, 0));
    }

    // The stored reply with the result of this exchange.
    private T Stored<T>(OpCode op, int selector) where T : IMessage<T>, new()
    {
        var reply = answers.Get<T>((int)op, selector);
        reply.Descriptor.FindFieldByNumber(1).Accessor.SetValue(reply, ResultCode.Success);
        return reply;
    }

    // The stored offer, with the user's own coupon of the offered kind when the user holds one.
    private UserOctTestInfoResp OctTest(long userId, UserOctTestInfoReq req)
    {
        var reply = Stored<UserOctTestInfoResp>(OpCode.UserOctTestInfo, (int)req.Type);
        reply.Coupon = coupons.All(userId).FirstOrDefault(c => c.CouponId == reply.CouponId) is { } held ? CodeHandlers.ToMessage(held) : null;
        return reply;
    }

    private MiniQrCodeResp QrCode(MiniQrCodeReq req)
    {
        var reply = Stored<MiniQrCodeResp>(OpCode.MiniQrCode, (int)req.Type);
        if (reply.QrCodeUrl.Length == 0) reply.Result = ResultCode.DataUndefined;
        return reply;
    }
}
