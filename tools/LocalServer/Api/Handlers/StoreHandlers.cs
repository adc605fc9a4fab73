/*
 * Lists the store's items and takes app-store purchases from order to paid. Order must come first,
 * because Verify needs its id to match a receipt to the stored order, and only then does Verify
 * have the order paid. Recover finds an order already paid through the receipt's transaction and
 * changes nothing. Both answer with the membership state from Entitlements.
 */
using LocalServer.Commerce;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The store's items and the app-store orders: an order per purchase, its receipt checked against
// it, restores checked against paid orders. Only a receipt this store signed counts as paid.
internal sealed class StoreHandlers(StoreCatalog catalog, Orders orders, Entitlements entitlements, Coupons coupons, AppStoreReceipts receipts) : IOpHandlerGroup
{
    /// <summary>
    /// Marks orders made here. Verify accepts no other kind, so a receipt cannot settle a phone
    /// payment order.
    /// </summary>
    public const string Kind = "ios";

    public void Register(OpTable table)
    {
        table.Change<IosPayOrderReq, IosPayOrderResp>(OpCode.IosPayOrder, (context, req) => Order(context.UserId, req));
        table.Change<IosPayVerifyReceiptReq, IosPayVerifyReceiptResp>(OpCode.IosPayVerifyReceipt, (context, req) => Verify(context.UserId, req));
        table.Signed<IosPayVerifyReceiptReq, IosPayVerifyReceiptResp>(OpCode.IosPayRecover, (context, req) => Recover(context.UserId, req));
        table.Signed(OpCode.StoreData, _ => StoreData());
        table.Signed<StorePayStateReq, StorePayStateResp>(OpCode.StorePayState, (context, req) => PayState(context.UserId, req));
    }

    private IosPayOrderResp Order(long userId, IosPayOrderReq req)
    {
        if (catalog.Find(req.StoreId) is not { } item) return new IosPayOrderResp { Result = ResultCode.DataError };
        if (PaymentHandlers.Refusal(item, userId, entitlements, coupons) is { } refused) return new IosPayOrderResp { Result = refused };
        // The prepay id is null because only phone payments have one, and the price is the item's
        // PriceIos.
        var order = orders.Create(userId, item, Kind, null, item.PriceIos);
        return new IosPayOrderResp { Result = ResultCode.Success, OrderId = order.Id };
    }

    private IosPayVerifyReceiptResp Verify(long userId, IosPayVerifyReceiptReq req)
    {
        if (orders.Find(userId, req.OrderId) is not { Kind: Kind } order || order.StoreId != req.StoreId || catalog.Find(order.StoreId) is not { } item)
            return new IosPayVerifyReceiptResp { Result = ResultCode.IosPayVerifyError };
        // The receipt must be for this item's product. The request's transaction id may be empty,
        // but if it is given it must equal the one in the receipt.
        if (receipts.Verify(req.Receipt) is not { } receipt || receipt.ProductId != item.Identifier
            || (req.TransactionId.Length > 0 && receipt.TransactionId != req.TransactionId))
            return new IosPayVerifyReceiptResp { Result = ResultCode.IosPayStatusError };

        // A resend of a verification that went through answers it again; a transaction pays one order only.
        var paidBefore = order.State == OrderState.Paid && order.TransactionId == receipt.TransactionId;
        // Say T1 paid order A. A with T1 again skips this block and succeeds; order B with T1 is
        // refused because the transaction is found; A with a new T2 is refused because A is no
        // longer Created.
        if (!paidBefore)
        {
            // Pay stands last so that it runs only when the other checks have passed, and a false
            // result from it is a refusal too.
            if (orders.FindByTransaction(userId, receipt.TransactionId) is not null || order.State != OrderState.Created
                || !orders.Pay(order.Id, item, receipt.TransactionId))
                return new IosPayVerifyReceiptResp { Result = ResultCode.IosPayStatusError };
        }
        // Read after Pay, so the state includes what this purchase granted.
        return new IosPayVerifyReceiptResp { Result = ResultCode.Success, VipState = entitlements.Of(userId).Wire.VipState };
    }

    // A restore names a receipt of a purchase this user paid before; it grants nothing new.
    private IosPayVerifyReceiptResp Recover(long userId, IosPayVerifyReceiptReq req)
    {
        // The order is found through the receipt's transaction, not the request's order id. A
        // StoreId of 0 accepts any item, another value must match the order.
        if (receipts.Verify(req.Receipt) is not { } receipt || orders.FindByTransaction(userId, receipt.TransactionId) is not { State: OrderState.Paid } order
            || (req.StoreId != 0 && order.StoreId != req.StoreId))
            return new IosPayVerifyReceiptResp { Result = ResultCode.IosPayVerifyError };
        return new IosPayVerifyReceiptResp { Result = ResultCode.Success, VipState = entitlements.Of(userId).Wire.VipState };
    }

    private StoreDataResp StoreData()
    {
        var reply = new StoreDataResp { Result = ResultCode.Success };
        // Cloned so that the reply does not share message objects with the catalog.
        reply.StoreList.Add(catalog.All.Select(r => r.Clone()));
        return reply;
    }

    /// <summary>
    /// An unknown item is an error, while a known one that was not bought answers Success with
    /// PayState false.
    /// </summary>
    private StorePayStateResp PayState(long userId, StorePayStateReq req) => catalog.Find(req.StoreId) is null
        ? new StorePayStateResp { Result = ResultCode.DataError, StoreId = req.StoreId }
        : new StorePayStateResp { Result = ResultCode.Success, StoreId = req.StoreId, PayState = orders.HasPaid(userId, req.StoreId) };
}
