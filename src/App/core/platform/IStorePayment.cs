// What the payment result needs of the store: the item of the purchase in progress.
public interface IStorePayment
{
    int GetCurrPayItemID();
}
