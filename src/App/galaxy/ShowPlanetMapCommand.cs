using Loading;
using Mvc;

namespace Planet;

// Into the map of a planet (a boxed int32 record id): a 1.5 s cloud, then the map system takes the
// galaxy's place while the cloud stays up; the map lifts it once it stands.
[ReceiveNoti(PlanetNotif.Planet_ShowPlanetMap)]
public class ShowPlanetMapCommand : BaseCommand
{
    public const float Duration = 1.5f;

    public override void Execute(INotification notification)
    {
        var id = notification.Body is int planet ? planet : 0;
        SendNotification(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime
        {
            duration = Duration,
            loadingType = E_LoadingType.E_Cloud,
            isAutoRemove = false,
            callback = () =>
            {
                var facade = AppFacade.GetInstance();
                if (facade.RetrieveSystem<PlanetSystem>() is null) return;
                facade.RegisterSystem<PlanetMap.System>(id);
                facade.RemoveSystem<PlanetSystem>();
            },
        });
    }
}
