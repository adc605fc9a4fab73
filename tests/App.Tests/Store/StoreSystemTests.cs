/*
 * Checks what StoreSystem adds to the facade and what is left after its removal. The command table
 * is run through one register and remove cycle per row, with a lookup after each step. The proxies
 * are tested across a second registration: the store proxy starts afresh, while the payment order
 * proxy still has its waiting order. That order can be taken once, and incomplete orders are not
 * accepted at all.
 */
using App.Tests.Core;
using Store;

namespace App.Tests.Store;

// What registering the store system brings, and what stays when it goes.
public sealed class StoreSystemTests : CoreTest
{
    /// <summary>
    /// Pairs each notification with the command expected to answer it. A command added to the
    /// system is not covered until it has a row here.
    /// </summary>
    public static readonly TheoryData<string, Type> Bound = new()
    {
        { StoreNoti.NetworkRequest_BuyItem, typeof(NetworkRequest_BuyItem_Command) },
        { StoreNoti.NetworkRespone_BuyItem_Fail, typeof(Store_PurchaseFail_Command) },
        { StoreNoti.NetworkRespone_BuyItem_Suc, typeof(Store_PurchaseSuc_Command) },
        { StoreNoti.NetworkRequest_NewServerOrder, typeof(NetworkRequest_NewServerOrder_Command) },
        { StoreNoti.NetworkRequest_VerifyRestore, typeof(NetworkRequest_VerifyRestore_Command) },
        { StoreNoti.NetworkRequest_VerifyTransation, typeof(NetworkRequest_VerifyTransation_Command) },
        { StoreNoti.InitMarovend, typeof(Store_InitMarovend_Command) },
        { StoreNoti.NetworkRequest_BuyCode, typeof(NetworkRequest_BuyCode_Command) },
        { StoreNoti.ShowStorePage, typeof(ShowStoreCommand) },
        { StoreNoti.BuyItem, typeof(Store_BuyItem_Command) },
        { StoreNoti.TimeoutChecking, typeof(WebView_WaitingRespone_Command) },
    };

    [Theory]
    [MemberData(nameof(Bound))]
    public void Each_command_answers_its_notification_while_the_system_is_registered(string notification, Type command)
    {
        Facade.RegisterSystem<StoreSystem>();
        // The lookup goes by notification and class name together, so a notification bound to a
        // different command fails as well.
        Assert.True(Facade.HasCommand(notification, ClassName.Of(command)));

        Facade.RemoveSystem<StoreSystem>();
        Assert.False(Facade.HasCommand(notification, ClassName.Of(command)));
    }

    [Fact]
    public void The_store_proxy_goes_with_the_system_and_the_waiting_payment_stays()
    {
        Facade.RegisterSystem<StoreSystem>();
        Facade.RetrieveProxy<StoreProxy>()!.SetCurrentPayItemID(101);
        // Both proxies get state for item 101 before the system goes, so the difference afterwards
        // comes from how they are kept.
        Facade.RetrieveProxy<PaymentOrderProxy>()!.Expect(101, "order-1");

        Facade.RemoveSystem<StoreSystem>();
        Facade.RegisterSystem<StoreSystem>();

        // The chosen item is back to 0, since the new registration does not see the old store
        // proxy's state.
        Assert.Equal(0, Facade.RetrieveProxy<StoreProxy>()!.GetCurrPayItemID());
        Assert.Equal(new PaymentOrderProxy.Order(101, "order-1"), Facade.RetrieveProxy<PaymentOrderProxy>()!.TakePending());
        // TakePending hands the order over and clears it, so a second call finds nothing and one
        // payment cannot be handled twice.
        Assert.Null(Facade.RetrieveProxy<PaymentOrderProxy>()!.TakePending());
    }

    [Theory]
    [InlineData(0, "order-1")]
    [InlineData(101, "")]
    public void An_order_without_its_item_or_its_id_is_not_noted(int itemId, string orderId)
    {
        // Works on a bare proxy without the facade; an item id of 0 or an empty order id makes
        // Expect leave Pending null.
        var orders = new PaymentOrderProxy();
        orders.Expect(itemId, orderId);
        Assert.Null(orders.Pending);
    }
}
