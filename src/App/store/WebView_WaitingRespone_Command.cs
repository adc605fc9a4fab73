using System.Collections;
using Engine;
using Mvc;

namespace Store;

// Closes a page that has not reported ready in time, with its overlay and without the closed
// notification. The page it counts for is the one open when it started: a page opened after that
// one has its own time-out.
[AppFramework.Lua.LuaOpen]
[ReceiveNoti(StoreNoti.TimeoutChecking)]
public class WebView_WaitingRespone_Command : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var page = facade.RetrieveMediator<StoreMediator>();
        var seconds = notification.Body is int s ? s : StoreMediator.TimeoutSeconds;
        yield return new WaitForSeconds(seconds);
        var current = facade.RetrieveMediator<StoreMediator>();
        if (current == null || !ReferenceEquals(current, page)) yield break;
        if (current.isGetWebResp) yield break;
        current.HideUI_WaitingWebViewRespone();
        facade.RemoveMediator<StoreMediator>();
    }
}
