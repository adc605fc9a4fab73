/*
 * Redeems codes and reads or grants coupons for the signed-in user. Register binds the operations
 * to private methods that check the request, call the code or coupon store and turn its answer
 * into a reply. Refusals of malformed input show in Result, whereas the fate of a well-formed code
 * shows in Status. ToMessage gives coupons their wire form here and in the campaign handlers.
 */
using LocalServer.Storage;
using Microsoft.Extensions.Logging;
using Network;

namespace LocalServer.Api.Handlers;

// Redeem codes and coupons. A code goes to the log masked only.
internal sealed class CodeHandlers(RedeemCodes codes, Coupons coupons, ILogger<CodeHandlers> log) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Change<CodeExchangeReq, CodeExchangeResp>(OpCode.CodeExchange, (context, req) => Exchange(context.UserId, req));
        table.Signed<UserCouponReq, UserCouponResp>(OpCode.UserCoupon, (context, _) => Current(context.UserId));
        table.Change<UserGainCouponReq, UserGainCouponResp>(OpCode.UserGainCoupon, (context, req) => Gain(context.UserId, req));
        table.Signed<UserCouponListReq, UserCouponListResp>(OpCode.UserCouponList, (context, _) => List(context.UserId));
    }

    private CodeExchangeResp Exchange(long userId, CodeExchangeReq req)
    {
        // Blank and oversized codes are turned away first, so neither reaches Redeem or the log.
        if (req.Code.Trim().Length == 0) return new CodeExchangeResp { Result = ResultCode.ProtocParaLost, Status = CodeExchangeStatus.CodeExchangeNonexist };
        if (!Limits.Fits(req.Code, Limits.Code)) return new CodeExchangeResp { Result = ResultCode.ProtocParaExcption, Status = CodeExchangeStatus.CodeExchangeNonexist };

        var (outcome, type) = codes.Redeem(userId, req.Code);
        log.LogInformation("Redeem code {Code} for user {User}: {Outcome}", RedeemCodes.Mask(req.Code.Trim()), userId, outcome);
        // Every outcome answers Success, because the exchange itself worked; the app must read
        // Status to learn whether the code was accepted. Type is filled only for a redeemed code
        // and Msg only for an expired one. An outcome without its own arm falls to the last one
        // and reads as a code that does not exist.
        return outcome switch
        {
            RedeemOutcome.Redeemed => new CodeExchangeResp { Result = ResultCode.Success, Status = CodeExchangeStatus.CodeExchangeSuccess, Type = (CodeExchangeType)type },
            RedeemOutcome.Used => new CodeExchangeResp { Result = ResultCode.Success, Status = CodeExchangeStatus.CodeExchangeUsed },
            RedeemOutcome.MonthHeld => new CodeExchangeResp { Result = ResultCode.Success, Status = CodeExchangeStatus.CodeExchangeMonthHad },
            RedeemOutcome.Expired => new CodeExchangeResp { Result = ResultCode.Success, Status = CodeExchangeStatus.CodeExchangeFailed, Msg = "兑换码已过期" },
            _ => new CodeExchangeResp { Result = ResultCode.Success, Status = CodeExchangeStatus.CodeExchangeNonexist },
        };
    }

    /// <summary>
    /// Without a current coupon the reply is still Success, with HasCoupon left false and the id
    /// and end time at their defaults.
    /// </summary>
    private UserCouponResp Current(long userId) => coupons.Current(userId) is { } coupon
        ? new UserCouponResp { Result = ResultCode.Success, HasCoupon = true, CouponId = coupon.CouponId, EndTime = coupon.EndTime }
        : new UserCouponResp { Result = ResultCode.Success };

    private UserGainCouponResp Gain(long userId, UserGainCouponReq req)
    {
        // Checked before Gain, so an unknown coupon kind or an oversized channel grants nothing;
        // the channel is echoed either way.
        if (!Coupons.IsKnown(req.CouponId) || !Limits.Fits(req.AppChannel, Limits.Channel))
            return new UserGainCouponResp { Result = ResultCode.DataError, AppChannel = req.AppChannel };
        return new UserGainCouponResp { Result = ResultCode.Success, Coupon = ToMessage(coupons.Gain(userId, req.CouponId)), AppChannel = req.AppChannel };
    }

    private UserCouponListResp List(long userId)
    {
        var reply = new UserCouponListResp { Result = ResultCode.Success };
        reply.Coupons.Add(coupons.All(userId).Select(ToMessage));
        return reply;
    }

    /// <summary>
    /// The message carries the used state as a number, 1 for used and 0 for unused.
    /// </summary>
    public static UserCoupon ToMessage(CouponRecord coupon) =>
        new() { CouponId = coupon.CouponId, EndTime = coupon.EndTime, IsUsed = coupon.IsUsed ? 1 : 0 };
}
