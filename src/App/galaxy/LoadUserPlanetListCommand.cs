using System.Collections;
using Engine;
using Loading;
using Mvc;
using Network;

namespace Planet;

// Fetches the child's planet tree (2003), hands every root to the body builder and opens the
// screen. A list that does not come lifts the overlay, tells the child and tries again after the
// alert, rather than leaving an endless overlay or a galaxy that looks empty.
[ReceiveNoti(PlanetNotif.UserPlanetList)]
public class LoadUserPlanetListCommand : BaseAsyncCommand
{
    public const string FailedText = "星球没有加载出来，点击确定再试一次。";
    public const string FailedTitle = "提示";

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var proxy = facade.RetrieveProxy<PlanetProxy>();
        var server = facade.RetrieveProxy<ServerProxy>();
        if (proxy is null) yield break;
        UserPlanetListResp? resp = null;
        if (server is not null)
        {
            var request = server.Request<UserPlanetListReq, UserPlanetListResp>(OpCode.UserPlanetList, new UserPlanetListReq());
            yield return request;
            resp = request.Resp;
            if (resp is null || resp.Result != ResultCode.Success)
                Debug.LogError($"LoadUserPlanetListCommand: the planet list failed (succeed {request.Succeed}, result {resp?.Result.ToString() ?? "none"}).");
        }
        else
            Debug.LogError("LoadUserPlanetListCommand: no server link for the planet list.");
        if (!ReferenceEquals(facade.RetrieveProxy<PlanetProxy>(), proxy)) yield break;
        if (resp is null || resp.Result != ResultCode.Success)
        {
            facade.SendNotification(LoadingNoti.RemoveLoadingMediator);
            yield return AppServices.Current.Alert(FailedText, FailedTitle);
            if (ReferenceEquals(facade.RetrieveProxy<PlanetProxy>(), proxy))
                facade.SendNotification(PlanetNotif.UserPlanetList);
            yield break;
        }

        foreach (var info in resp.List)
        {
            proxy.SetPlanet(new PlanetData(info));
            proxy.SetPlanetInfo(info);
            facade.SendNotification(PlanetNotif.CreatePlanet, info);
        }
        facade.RegisterMediator<PlanetMediator>();
        facade.SendNotification(PlanetNotif.ShowPlanetUI);
        facade.SendNotification(LoadingNoti.RemoveLoadingMediator);
    }
}
