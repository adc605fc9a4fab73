using Loading;
using Mvc;

namespace PlanetMap;

// Back to the galaxy through a 1.5 s cloud: the map goes in the transition's callback, and the galaxy
// opens focused on the planet just edited (its id taken now, while the model is still there).
[ReceiveNoti(Noti.Exit)]
public class BackCommand : BaseCommand
{
    public const float Duration = 1.5f;

    public int forcusPlanetId;

    public override void Execute(INotification notification)
    {
        var model = RetrieveProxy<MapProxy>();
        forcusPlanetId = model?.PlanetID ?? 0;
        TerrainSurface.SaveBeforeLeaving(model);
        SendNotification(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime
        {
            duration = Duration,
            loadingType = E_LoadingType.E_Cloud,
            isAutoRemove = false,
            callback = () =>
            {
                var facade = AppFacade.GetInstance();
                facade.RemoveSystem<System>();
                MapScene.Unload();
                facade.RegisterSystem<Planet.PlanetSystem>(forcusPlanetId);
            },
        });
    }
}
