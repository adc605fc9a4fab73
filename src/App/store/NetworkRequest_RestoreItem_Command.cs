/*
 * Sends a receipt to the server's recover operation with an empty order id, waits for the reply,
 * and shows the outcome on the store page if one is registered by then. The account's membership
 * state is not touched here.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Store;

// A restore check whose outcome only the open page shows; bound to no notification.
[AppFramework.Lua.LuaOpen]
public class NetworkRequest_RestoreItem_Command : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var body = StoreRequests.Table(notification.Body);
        var itemId = StoreRequests.Int(body, "itemId");
        var receipt = StoreRequests.Text(body, "transationReceipt");
        Debug.Log("[IAP][恢复购买][跟服务器验单][" + itemId + "][" + receipt.Length + "]");
        var request = StoreRequests.Send<IosPayVerifyReceiptReq, IosPayVerifyReceiptResp>(OpCode.IosPayRecover,
            new IosPayVerifyReceiptReq { StoreId = itemId, Receipt = receipt, OrderId = "" });
        if (request != null) yield return request;
        var reply = StoreRequests.Reply(request?.Resp);
        var succeed = request?.Succeed ?? false;
        Debug.Log(StoreRequests.Succeeded(succeed));
        Debug.Log(reply.ToString());
        // The page is looked up after the wait, since it can close while the request runs. Without
        // a page the command ends here and the outcome stands only in the log.
        if (AppFacade.GetInstance().RetrieveMediator<StoreMediator>() is not { } page) yield break;
        if (succeed && reply.Result == ResultCode.Success) page.Show_RestoreSuc(itemId);
        else page.Show_RestoreFail(itemId);
    }
}
