using System.Collections;
using Mvc;
using Network;

namespace Store;

// A redeem code from the page, exchanged with the server; its outcome is shown on the page it came
// from. The notice and the reported status come from the same reading of the reply.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.NetworkRequest_BuyCode)]
public class NetworkRequest_BuyCode_Command : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveMediator<StoreMediator>() is not { } page) yield break;
        var attributes = StoreEvents.WithUserType();
        attributes["userID"] = LocalUserInfoHelper.Instance.GetUserID();
        attributes["payStatus"] = "0";
        var code = notification.Body as string ?? "";
        var request = StoreRequests.Send<CodeExchangeReq, CodeExchangeResp>(OpCode.CodeExchange, new CodeExchangeReq { Code = code });
        if (request != null) yield return request;
        // A reply that did not come reads as an empty one: a failed exchange.
        var succeed = request?.Succeed ?? false;
        var reply = succeed ? StoreRequests.Reply(request!.Resp) : new CodeExchangeResp();
        var notice = ReminderCode((int)reply.Type, (int)reply.Status);
        if (!page.Disposed) page.SendNotiToWebView(notice, reply.Msg);
        if (reply.Status == CodeExchangeStatus.CodeExchangeSuccess) attributes["payStatus"] = "1";
        StoreEvents.Send("mmsc104", attributes);
    }

    public static StoreMediator.ENUM_WebViewNotiType ReminderCode(int type, int code) => (code, type) switch
    {
        (0, _) => StoreMediator.ENUM_WebViewNotiType.E_CodeFailed,
        (1, 0) => StoreMediator.ENUM_WebViewNotiType.E_CodeSucMonth,
        (1, 1) => StoreMediator.ENUM_WebViewNotiType.E_CodeSucYear,
        (1, 2) => StoreMediator.ENUM_WebViewNotiType.E_CodeSucAllCourse,
        (1, _) => StoreMediator.ENUM_WebViewNotiType.E_PurchaseFailed,
        (2, _) => StoreMediator.ENUM_WebViewNotiType.E_CodeError,
        (3, _) => StoreMediator.ENUM_WebViewNotiType.E_CodeHasExchange,
        (4, _) => StoreMediator.ENUM_WebViewNotiType.E_HaveMonthCode,
        _ => StoreMediator.ENUM_WebViewNotiType.E_PurchaseFailed,
    };
}
