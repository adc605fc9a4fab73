/*
 * Checks a restored receipt through the server's recover operation and spreads the answer by
 * notification instead of calling the page. Success stores the new membership state and sends two
 * notifications, one with the bare state and one with item and state. Failure sends a single
 * notification with the item and the result code's name, and leaves the stored state as it was.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Store;

// A restored purchase's receipt, verified by the server; on success the membership state it answers
// becomes the account's.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.NetworkRequest_VerifyRestore)]
public class NetworkRequest_VerifyRestore_Command : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var body = StoreRequests.Table(notification.Body);
        var itemId = StoreRequests.Int(body, "itemId");
        Debug.Log("[NetworkRequest][Request][VerifyRestore][" + itemId + "]");
        var request = StoreRequests.Send<IosPayVerifyReceiptReq, IosPayVerifyReceiptResp>(OpCode.IosPayRecover,
            new IosPayVerifyReceiptReq { StoreId = itemId, Receipt = StoreRequests.Text(body, "transationReceipt") });
        if (request != null) yield return request;
        var reply = StoreRequests.Reply(request?.Resp);
        var succeed = request?.Succeed ?? false;
        Debug.Log(StoreRequests.Succeeded(succeed));
        Debug.Log(reply.ToString());
        var facade = AppFacade.GetInstance();
        if (succeed && reply.Result == ResultCode.Success)
        {
            // The state is stored before either notification goes out, so a handler that asks for
            // the account's user type runs after the change.
            LocalUserInfoHelper.Instance.SetUserType(reply.VipState);
            facade.SendNotification(StoreNoti.UpdateVipState, reply.VipState);
            facade.SendNotification(StoreNoti.NetworkRespone_VerifyRestore_Suc, new Dictionary<string, object> { ["itemId"] = itemId, ["vipState"] = reply.VipState });
        }
        else
            facade.SendNotification(StoreNoti.NetworkRespone_VerifyRestore_Fail,
                new Dictionary<string, object> { ["itemId"] = itemId, ["errorCode"] = ResultCodeText.Of(reply.Result) });
    }
}
