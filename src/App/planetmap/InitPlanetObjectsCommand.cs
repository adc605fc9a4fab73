using Loading;
using Mvc;

namespace PlanetMap;

// The objects' start: each stored object goes on the map, the map screen opens and the cloud that
// brought the child in lifts.
[ReceiveNoti(Noti.InitPlanetObjectsCommand)]
public class InitPlanetObjectsCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var model = RetrieveProxy<MapProxy>();
        if (model is null) return;
        foreach (var vo in model.GetAllPlanetObj()) SendNotification(Noti.AddPlanetObjectToMapCommand, vo);
        AppFacade.GetInstance().RegisterMediator<MapMediator>();
        SendNotification(LoadingNoti.RemoveLoadingMediator);
    }
}
