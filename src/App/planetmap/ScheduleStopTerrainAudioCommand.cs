/*
 * Keeps itself going by sending its own notification again after each window, so one start is
 * enough for a screen's lifetime.
 */
using System.Collections;
using Engine;
using Mvc;

namespace PlanetMap;

// Every 0.5 s: the continuing sound stops unless a cell was painted in the meantime.
[ReceiveNoti(Noti.ScheduleStopTerrainAudio)]
public class ScheduleStopTerrainAudioCommand : BaseAsyncCommand
{
    public const float Window = 0.5f;

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var screen = facade.RetrieveMediator<MapMediator>();
        if (screen is null) yield break;
        screen.ShouldStopTerrainAudio = true;
        yield return new WaitForSeconds(Window);
        // A screen replaced or disposed during the wait ends the chain here; a new screen needs
        // its own starting notification.
        if (!ReferenceEquals(facade.RetrieveMediator<MapMediator>(), screen) || screen.Disposed) yield break;
        screen.StopTerrainAudio();
        facade.SendNotification(Noti.ScheduleStopTerrainAudio);
    }
}
