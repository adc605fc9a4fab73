using Engine;

namespace Store;

// The store page and its purchases. The proxy goes with the system; the phone payment in progress
// is kept by PaymentOrderProxy, which stays, so a late result still finds its item.
[AppFramework.Lua.LuaOpen]
[RequireProxy(typeof(StoreProxy))]
[RequireProxy(typeof(PaymentOrderProxy), true)]
[RequireCommand(typeof(NetworkRequest_BuyItem_Command))]
[RequireCommand(typeof(Store_PurchaseFail_Command))]
[RequireCommand(typeof(Store_PurchaseSuc_Command))]
[RequireCommand(typeof(NetworkRequest_RestoreItem_Command))]
[RequireCommand(typeof(NetworkRequest_NewServerOrder_Command))]
[RequireCommand(typeof(NetworkRequest_VerifyRestore_Command))]
[RequireCommand(typeof(NetworkRequest_VerifyTransation_Command))]
[RequireCommand(typeof(Store_InitMarovend_Command))]
[RequireCommand(typeof(NetworkRequest_BuyCode_Command))]
[RequireCommand(typeof(ShowStoreCommand))]
[RequireCommand(typeof(Store_BuyItem_Command))]
[RequireCommand(typeof(Store_PurchaseCancel_Command))]
[RequireCommand(typeof(WebView_WaitingRespone_Command))]
public class StoreSystem : BaseSystem
{
    public override void OnRegister(object? param)
    {
        base.OnRegister(param);
        AppFacade.GetInstance().SendNotification(StoreNoti.InitMarovend);
    }

    public override void OnRemove()
    {
        RemoveMediator<StoreMediator>();
        base.OnRemove();
    }
}
