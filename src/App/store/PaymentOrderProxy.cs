using Engine;

namespace Store;

// The phone payment waiting for its result: which order, for which item. The scripts note the
// order when the server has made it; the host's result is only a claim, so a success counts once
// the server has the order paid. Kept when the store system goes, so a late result still finds
// its item rather than the fresh store proxy's 0.
[AppFramework.Lua.LuaOpen]
public class PaymentOrderProxy : BaseProxy
{
    public sealed record Order(int ItemId, string OrderId);

    private readonly List<int> confirmedItems = [];

    public Order? Pending { get; private set; }

    // Called by the scripts once the server has made the order of a phone payment.
    public void Expect(int itemId, string orderId)
    {
        if (itemId <= 0 || string.IsNullOrEmpty(orderId))
        {
            Debug.LogWarning("[IAP] a payment order needs an item and an order id; nothing is noted.");
            return;
        }
        Pending = new Order(itemId, orderId);
    }

    // The waiting order, taken: a repeated result finds none.
    public Order? TakePending()
    {
        var order = Pending;
        Pending = null;
        return order;
    }

    // The scripts' word that the waiting order was paid: the store asks the server before it counts.
    public void ReportPaid(int itemId) => AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRespone_BuyItem_Suc, itemId);

    // The scripts' word that no payment came of an item: the server's result code, as its name.
    public void ReportFailure(int itemId, int result) => StoreRequests.Fail(itemId, ResultCodeText.Of((Network.ResultCode)result));

    // An item the server confirmed itself (an accepted receipt): its success needs no further question.
    public void Confirmed(int itemId) => confirmedItems.Add(itemId);

    public bool TakeConfirmed(int itemId) => confirmedItems.Remove(itemId);
}
