using System.Collections;
using Engine;
using Mvc;

namespace PlanetMap;

// The crystal ticker: one second, then "RefreshGold" again, which refreshes the screen's counter and
// starts the next tick. A screen runs one chain: a tick asked for while another waits for the same
// screen ends at once, and a tick whose screen has gone (the map left or reset) sends nothing.
[ReceiveNoti(Noti.RefreshGold)]
public class GoldRefreshCommand : BaseAsyncCommand
{
    public const float Interval = 1f;

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var screen = facade.RetrieveMediator<MapMediator>();
        if (screen is null || screen.Disposed || screen.GoldTickPending) yield break;
        screen.GoldTickPending = true;
        yield return new WaitForSeconds(Interval);
        screen.GoldTickPending = false;
        if (screen.Disposed || !ReferenceEquals(facade.RetrieveMediator<MapMediator>(), screen)) yield break;
        facade.SendNotification(Noti.RefreshGold);
    }
}
