using Mvc;

namespace Store;

// A purchase from the page: with the payment app the host takes it (the page stays open, the
// result comes later); without it the page closes and the scripts open their payment-code window.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.BuyItem)]
public class Store_BuyItem_Command : BaseCommand
{
    public override void Execute(INotification notification)
    {
        if (notification.Body is not int id) return;
        StoreEvents.Send("mmsc101", StoreEvents.Purchase(id));
        RetrieveProxy<StoreProxy>()?.SetCurrentPayItemID(id);
        var platform = PlatformUtil.GetInstance();
        if (platform.IsInstallWeXin())
        {
            platform.GamePay(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        AppFacade.GetInstance().RemoveMediator<StoreMediator>();
        SendNotification(StoreNoti.PaymentCodeOpen, id);
    }
}
