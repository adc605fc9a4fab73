using System.Collections;
using Mvc;
using Network;

namespace PlanetMap;

// A catalogue entry looked at: its new-item mark goes, here and on the server (3008, kind 2).
[ReceiveNoti(Noti.RecordRed)]
public class RecordRedCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        if (notification.Body is not int id || facade.RetrieveProxy<MapProxy>() is not { } model) yield break;
        if (!model.RecordRedData(id)) yield break;
        facade.SendNotification(Noti.RefreshRed);
        if (facade.RetrieveProxy<ServerProxy>() is not { } server) yield break;
        yield return server.Request<SignReadReq, SignReadResp>(OpCode.SignRead, new SignReadReq { Type = SignReadType.PlanetsGoog, Id = id });
    }
}
