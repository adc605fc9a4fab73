/*
 * Sends a purchase receipt with its order and transaction ids to the server and sorts the reply by
 * two questions: was it accepted, and is it a subscription renewal. An accepted purchase is marked
 * as confirmed and announced as bought, a refused one goes to StoreRequests.Fail, and both end
 * there. Renewals fall through to the last line.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Store;

// The receipt of an app-store purchase, verified by the server. The receipt is never logged, only
// its length. A renewal reports no result: the open page reloads without a notice.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.NetworkRequest_VerifyTransation)]
public class NetworkRequest_VerifyTransation_Command : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var body = StoreRequests.Table(notification.Body);
        var itemId = StoreRequests.Int(body, "itemId");
        var receipt = StoreRequests.Text(body, "transationReceipt");
        var orderId = StoreRequests.Text(body, "serverOrderId");
        var transactionId = StoreRequests.Text(body, "transactionID");
        // The prefix must end in an opening bracket, as the item id follows it directly: item 101,
        // order A1, transaction T9 and a receipt of 2000 characters give "101][A1][T9][2000]"
        // after it.
        string Line(string prefix) => prefix + itemId + "][" + orderId + "][" + transactionId + "][" + receipt.Length + "]";

        Debug.Log(Line("[IAP][跟服务器验单]["));
        var request = StoreRequests.Send<IosPayVerifyReceiptReq, IosPayVerifyReceiptResp>(OpCode.IosPayVerifyReceipt,
            new IosPayVerifyReceiptReq { StoreId = itemId, Receipt = receipt, OrderId = orderId, Version = 1, TransactionId = transactionId });
        if (request != null) yield return request;
        var reply = StoreRequests.Reply(request?.Resp);
        var succeed = request?.Succeed ?? false;
        Debug.Log(StoreRequests.Succeeded(succeed));
        Debug.Log(reply.ToString());
        // A failed request ends here before IsSubscribeRenew is read, so it is reported as a
        // failure for renewals too.
        if (!succeed)
        {
            StoreRequests.Fail(itemId, ResultCodeText.Of(reply.Result));
            yield break;
        }
        if (reply.Result == ResultCode.Success)
        {
            Debug.Log(Line("[IAP][验单成功关闭交易]["));
            if (!reply.IsSubscribeRenew)
            {
                // The item is marked before the notification goes out, so whoever handles the
                // success can already find the mark with TakeConfirmed.
                Store_PurchaseSuc_Command.PaymentOrders().Confirmed(itemId);
                AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRespone_BuyItem_Suc, itemId);
                yield break;
            }
        }
        else
        {
            if (reply.Result == ResultCode.IosPayVerifyError) Debug.Log(Line("[IAP][服务器找不到订单关闭交易]["));
            if (!reply.IsSubscribeRenew)
            {
                StoreRequests.Fail(itemId, ResultCodeText.Of(reply.Result));
                yield break;
            }
        }
        // Reached by renewals, accepted or refused; with no page registered nothing happens.
        AppFacade.GetInstance().RetrieveMediator<StoreMediator>()?.SendNotiToWebView(StoreMediator.ENUM_WebViewNotiType.E_None, null);
    }
}
