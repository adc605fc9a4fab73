using Loading;
using Mvc;

namespace Planet;

// Into a planet's map behind a 1.5 s cloud: when the cloud covers the screen the map system takes
// the galaxy's place, and the map lifts the cloud once it stands. When the galaxy has been left in
// the meantime the cloud is lifted here, so it never stays up over a screen nobody closes.
[ReceiveNoti(PlanetNotif.ShowPlanetMap)]
public class ShowPlanetMapCommand : BaseCommand
{
    public const float Duration = 1.5f;

    public override void Execute(INotification notification)
    {
        // An int from the core; the scripts' integers arrive as longs.
        var id = notification.Body switch
        {
            int planet => planet,
            long planet when planet is >= int.MinValue and <= int.MaxValue => (int)planet,
            _ => 0,
        };
        SendNotification(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime
        {
            duration = Duration,
            loadingType = E_LoadingType.E_Cloud,
            isAutoRemove = false,
            callback = () => EnterMap(id),
        });
        PlanetSounds.PlayClick();
        PlanetSounds.PlayChange();
    }

    public static void EnterMap(int id)
    {
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<PlanetProxy>() is null)
        {
            facade.SendNotification(LoadingNoti.RemoveLoadingMediator);
            return;
        }
        facade.RegisterSystem<PlanetMap.System>(id);
        facade.RemoveSystem<PlanetSystem>();
    }
}
