/*
 * Creates phone payment orders and reports their state. Both order requests go through Order,
 * which checks the item, creates the payment, stores an order that carries its prepay id, and
 * returns the signed fields the app needs to pay. Nothing here marks an order as paid; State only
 * reads what is stored. Refusal is static and takes its stores as arguments so that StoreHandlers
 * applies the same purchase rules.
 */
using System.Globalization;
using System.Security.Cryptography;
using Config;
using LocalServer.Commerce;
using LocalServer.Platform;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// Phone payment orders: each makes a stored order and its prepay id at the payment stand-in; the
// payment sheet's settlement pays it (and grants the item); the app's own report of a payment counts
// for nothing.
internal sealed class PaymentHandlers(StoreCatalog catalog, Orders orders, Entitlements entitlements, Coupons coupons, PaymentOrders payments,
    PaySettings settings, TimeProvider time) : IOpHandlerGroup
{
    /// <summary>
    /// The kind is stored with the order and also decides in Order whether a code URL is added.
    /// </summary>
    public const string AppKind = "wx";
    public const string NativeKind = "wxnative";

    public void Register(OpTable table)
    {
        table.Change<WxPayOrderReq, WxPayOrderResp>(OpCode.WxPayOrder, (context, req) =>
        {
            var (result, info) = Order(context.UserId, req.StoreId, AppKind);
            return new WxPayOrderResp { Result = result, Info = info };
        });
        table.Change<WxNativePayOrderReq, WxNativePayOrderResp>(OpCode.WxNativePayOrder, (context, req) =>
        {
            var (result, info) = Order(context.UserId, req.StoreId, NativeKind);
            return new WxNativePayOrderResp { Result = result, Info = info };
        });
        table.Signed<WxNativePayOrderStateReq, WxNativePayOrderStateResp>(OpCode.WxNativePayOrderState, (context, req) => State(context.UserId, req));
    }

    // Why this user may not buy the item now, or null. A coupon item needs its coupon, unused and in time;
    // a member without an end buys no further membership.
    public static ResultCode? Refusal(store item, long userId, Entitlements entitlements, Coupons coupons)
    {
        var held = entitlements.Of(userId);
        // EndTime 0 means a membership without an end. A holder of level 2 with EndTime 0 is
        // refused an item of level 1 or 2 but may buy level 3; with an end time set, all three
        // pass this check. An item that unlocks a course skips it.
        if (item.UplockVipLevel > 0 && item.UnlockCourse <= 0 && held.Level >= item.UplockVipLevel && held.EndTime == 0)
            return ResultCode.OrderVipStateError;
        if (item.CouponId > 0 && !coupons.CanUse(userId, item.CouponId)) return ResultCode.OrderVipStateError;
        return null;
    }

    private (ResultCode, WxPayInfo?) Order(long userId, int storeId, string kind)
    {
        if (catalog.Find(storeId) is not { } item) return (ResultCode.DataError, null);
        // An item without a positive PriceWx is not sold through this channel, even though the
        // catalog knows it.
        if (item.PriceWx <= 0) return (ResultCode.ConfigError, null);
        if (Refusal(item, userId, entitlements, coupons) is { } refused) return (refused, null);

        // The payment comes first because the order stores its prepay id. Both get the same price,
        // so the amount to pay and the amount on the order agree.
        var payment = payments.Create(userId, item.Id, item.PriceWx);
        var order = orders.Create(userId, item, kind, payment.PrepayId, item.PriceWx);
        var info = new WxPayInfo
        {
            Appid = settings.AppId,
            Partnerid = settings.PartnerId,
            Prepayid = payment.PrepayId,
            Package = "Sign=WXPay",
            Noncestr = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            Timestamp = time.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
            Orderid = order.Id,
        };
        // The signature covers exactly these six values, so they must be set before this point and
        // stay unchanged after it. Orderid and Codeurl are not part of it.
        info.Sign = PaySigner.Sign(settings.MerchantKey, new Dictionary<string, string>
        {
            ["appid"] = info.Appid, ["partnerid"] = info.Partnerid, ["prepayid"] = info.Prepayid, ["package"] = info.Package,
            ["noncestr"] = info.Noncestr, ["timestamp"] = info.Timestamp,
        });
        if (kind == NativeKind) info.Codeurl = "weixin://wxpay/bizpayurl?pr=" + payment.PrepayId;
        return (ResultCode.Success, info);
    }

    /// <summary>
    /// An empty order id is refused without a lookup. The lookup takes the user id as well, and the
    /// state goes out as the enum's number.
    /// </summary>
    private WxNativePayOrderStateResp State(long userId, WxNativePayOrderStateReq req) =>
        req.OrderId.Length > 0 && orders.Find(userId, req.OrderId) is { } order
            ? new WxNativePayOrderStateResp { Result = ResultCode.Success, State = (int)order.State }
            : new WxNativePayOrderStateResp { Result = ResultCode.DataError };
}
