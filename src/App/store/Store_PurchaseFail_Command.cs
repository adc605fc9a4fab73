using Mvc;

namespace Store;

// A payment that failed. The host's failure is for the phone payment waiting, whose item it takes.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.NetworkRespone_BuyItem_Fail)]
public class Store_PurchaseFail_Command : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var body = notification.Body as IDictionary<string, object>;
        var itemId = body?.TryGetValue("itemId", out var item) == true && item is int i ? i : 0;
        var errorCode = body?.TryGetValue("errorCode", out var error) == true ? error as string ?? "" : "";
        if (errorCode == PlatformDesktop.BuyFailedCode && Store_PurchaseSuc_Command.PaymentOrders().TakePending() is { } order)
            itemId = order.ItemId;
        RetrieveMediator<StoreMediator>()?.Show_PurchaseFailed(itemId, errorCode);
        StoreEvents.SendResult(itemId, paid: false);
    }
}
