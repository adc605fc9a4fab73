namespace PlanetMap;

// Answered once the feature it belongs to joins the map; until then the notification does nothing.
[ReceiveNoti(Noti.RecordRed)]
public class RecordRedCommand : BaseAsyncCommand
{
}
