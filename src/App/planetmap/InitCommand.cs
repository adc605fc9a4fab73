using System.Collections;
using Mvc;

namespace PlanetMap;

// Opens the map: asks for the tasks and the map data, loads the map scene while they travel, shows
// the sky and hands over to the terrain start.
[ReceiveNoti(Noti.Init)]
public class InitCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var model = facade.RetrieveProxy<MapProxy>();
        if (model is null) yield break;
        model.PlanetID = notification.Body is int id ? id : 0;
        facade.SendNotification(Noti.RequestTaskData);
        facade.SendNotification(Noti.RequestData);
        yield return MapScene.Load();
        // A reset or a quick exit during the load: this visit is over.
        if (!ReferenceEquals(facade.RetrieveProxy<MapProxy>(), model)) yield break;
        facade.SendNotification(Noti.ReplaceSky);
        MapInput.EnsureEventSystem();
        facade.SendNotification(Noti.InitTerrain);
    }
}
