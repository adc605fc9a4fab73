/*
 * Tells an open store page that the purchase failed and logs the cancellation; without a page only
 * the log remains.
 */
using Engine;
using Mvc;

namespace Store;

// A cancelled purchase; bound to no notification.
[AppFramework.Lua.LuaOpen]
public class Store_PurchaseCancel_Command : BaseCommand
{
    public override void Execute(INotification notification)
    {
        RetrieveMediator<StoreMediator>()?.SendNotiToWebView(StoreMediator.ENUM_WebViewNotiType.E_PurchaseFailed, null);
        Debug.Log("[IAP][购买取消]");
    }
}
