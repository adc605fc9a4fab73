/*
 * Settles a reported payment by one of two routes. Execute first asks PaymentOrderProxy whether
 * the item is already confirmed, and otherwise takes the pending order and has the Confirm
 * coroutine query the server about it. Both routes end in Succeeded, or Confirm sends the failure
 * notification that Store_PurchaseFail_Command handles.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Store;

// A payment reported as succeeded. A phone payment's result is the client's claim: it counts once the
// server has the waiting order paid, and its item is the order's. An item whose receipt the server
// accepted counts at once. A result with neither behind it is not shown.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.NetworkRespone_BuyItem_Suc)]
public class Store_PurchaseSuc_Command : BaseCommand
{
    public const int PaidState = 1;

    public override void Execute(INotification notification)
    {
        // A body that is not an int reads as 0 and does not stop the command, since the pending
        // route takes its item from the order.
        var id = notification.Body is int item ? item : 0;
        var orders = PaymentOrders();
        // Asked before TakePending, so a confirmed item finishes without touching a phone order
        // that may still be waiting.
        if (orders.TakeConfirmed(id))
        {
            Succeeded(id);
            return;
        }
        if (orders.TakePending() is { } order)
        {
            CoroutineHelper.Run(Confirm(order));
            return;
        }
        Debug.LogWarning("[IAP][PurchaseSuc] no payment waits for this result; nothing is shown.");
    }

    private static IEnumerator Confirm(PaymentOrderProxy.Order order)
    {
        Debug.Log("[IAP][PurchaseSuc][confirm][itemId:" + order.ItemId + "]");
        var proxy = AppFacade.GetInstance().RetrieveProxy<ServerProxy>();
        if (proxy == null)
        {
            Failed(order.ItemId, ResultCodeText.Of(ResultCode.CodeDefault));
            yield break;
        }
        var request = proxy.Request<WxNativePayOrderStateReq, WxNativePayOrderStateResp>(OpCode.WxNativePayOrderState,
            new WxNativePayOrderStateReq { OrderId = order.OrderId });
        yield return request;
        var reply = request.Resp ?? new WxNativePayOrderStateResp();
        // All three conditions must hold. A reply with Result Success but State 0 fails with
        // BuyFailedCode; any other Result fails with its own code's text.
        if (request.Succeed && reply.Result == ResultCode.Success && reply.State == PaidState) Succeeded(order.ItemId);
        else Failed(order.ItemId, reply.Result == ResultCode.Success ? PlatformDesktop.BuyFailedCode : ResultCodeText.Of(reply.Result));
    }

    private static void Failed(int itemId, string errorCode) => AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRespone_BuyItem_Fail,
        new Dictionary<string, object> { ["itemId"] = itemId, ["errorCode"] = errorCode });

    public static void Succeeded(int id)
    {
        var facade = AppFacade.GetInstance();
        StoreEvents.Send("mmsc102", StoreEvents.Purchase(id));
        facade.RetrieveMediator<StoreMediator>()?.Show_PurchaseSuc(id);
        StoreEvents.SendResult(id, paid: true);
        facade.SendNotification(StoreNoti.BuyItem_Suc);
    }

    /// <summary>
    /// Registers the proxy on first need, so a result is handled even when nothing has registered
    /// it yet; Store_PurchaseFail_Command relies on this too.
    /// </summary>
    public static PaymentOrderProxy PaymentOrders()
    {
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<PaymentOrderProxy>() is { } proxy) return proxy;
        facade.RegisterProxy<PaymentOrderProxy>();
        return facade.RetrieveProxy<PaymentOrderProxy>()!;
    }
}
