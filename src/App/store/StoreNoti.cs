/*
 * Names the notifications that join the store's senders to its commands: a command declares one of
 * these strings in its ReceiveNoti attribute, and SendNotification with the same string runs it.
 * They are constants because attribute arguments must be known at compile time. Names built on
 * HEAD belong to the store, while the last three are sent under names without that prefix.
 */
namespace Store;

// The store's notification names. Several travel with "Store_" after the header where the
// constant's name has none; the texts are what scripts and the host bridge send.
[AppFramework.Lua.LuaOpen]
public class StoreNoti
{
    private const string HEAD = "StoreNoti_";

    /// <summary>
    /// Coupon.Noti.ShowStorePage repeats this full text as a literal, so the two must change
    /// together or the coupon window no longer opens the store.
    /// </summary>
    public const string ShowStorePage = HEAD + "Store_ShowStorePage";
    public const string InitMarovend = HEAD + "Store_InitMarovend";
    public const string TimeoutChecking = HEAD + "Store_TimeoutChecking";
    /// <summary>
    /// The body must be an int item id; Store_BuyItem_Command returns at once on anything else.
    /// </summary>
    public const string BuyItem = HEAD + "Store_BuyItem";
    public const string NetworkRequest_BuyItem = HEAD + "NetworkRequest_Store_BuyItem";
    public const string NetworkRespone_BuyItem_Suc = HEAD + "NetworkRespone_BuyItem_Suc";
    /// <summary>
    /// The body is a dictionary with "itemId" (int) and "errorCode" (string); the receiving command
    /// reads a missing or mistyped entry as 0 or an empty string.
    /// </summary>
    public const string NetworkRespone_BuyItem_Fail = HEAD + "NetworkRespone_BuyItem_Fail";
    public const string NetworkRequest_VerifyTransation = HEAD + "NetworkRequest_Store_VerifyTransation";
    public const string NetworkRequest_NewServerOrder = HEAD + "NetworkRequest_NewServerOrder";
    public const string NetworkRespone_VerifyTransation_Suc = HEAD + "NetworkRespone_VerifyTransation_Suc";
    public const string NetworkRespone_VerifyTransation_Fail = HEAD + "NetworkRespone_VerifyTransation_Fail";
    public const string NetworkRequest_VerifyRestore = HEAD + "NetworkRequest_VerifyRestore";
    public const string NetworkRespone_VerifyRestore_Suc = HEAD + "NetworkRespone_VerifyRestore_Suc";
    public const string NetworkRespone_VerifyRestore_Fail = HEAD + "NetworkRespone_VerifyRestore_Fail";
    public const string NetworkRequest_BuyCode = HEAD + "NetworkRequest_Store_BuyCode";
    public const string Store_Mediator_closed = HEAD + "Store_Mediator_closed";
    public const string BuyItem_Suc = HEAD + "BuyItem_Suc";

    // Names of the core's other parts that the store sends.
    public const string StoreAction = "LuaStoreNotiStoreActionCommand";
    public const string PaymentCodeOpen = "PaymentCodeOpenMediatorCommand";
    public const string UpdateVipState = "NotificationStatics_UpdateVipStateCommand";
}
