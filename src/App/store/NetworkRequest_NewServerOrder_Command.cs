/*
 * Asks the server to create an order for an app-store purchase and waits for its reply. An
 * accepted order goes on as a notification that starts the receipt check, carrying the receipt and
 * transaction id from the incoming body and the order id from the reply. Other outcomes end in
 * StoreRequests.Fail with the result code's name.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Store;

// The server's order of an app-store purchase, then its receipt's verification.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.NetworkRequest_NewServerOrder)]
public class NetworkRequest_NewServerOrder_Command : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var body = StoreRequests.Table(notification.Body);
        var itemId = StoreRequests.Int(body, "itemId");
        Debug.Log("[Network request][Store][NewServerOrderId][" + itemId + "]");
        var request = StoreRequests.Send<IosPayOrderReq, IosPayOrderResp>(OpCode.IosPayOrder, new IosPayOrderReq { StoreId = itemId });
        if (request != null) yield return request;
        var reply = StoreRequests.Reply(request?.Resp);
        var succeed = request?.Succeed ?? false;
        Debug.Log(StoreRequests.Succeeded(succeed));
        Debug.Log(reply.ToString());
        // Both tests matter: succeed is false when there was no request, while a request that went
        // through can still carry a refusal in Result.
        if (succeed && reply.Result == ResultCode.Success)
            AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRequest_VerifyTransation, new Dictionary<string, object>
            {
                ["itemId"] = itemId,
                ["transationReceipt"] = StoreRequests.Text(body, "receipt"),
                ["serverOrderId"] = reply.OrderId,
                ["transactionID"] = StoreRequests.Text(body, "transactionID"),
            });
        else
            StoreRequests.Fail(itemId, ResultCodeText.Of(reply.Result));
    }
}
