using Mvc;

namespace PlanetMap;

// The drag or the press ends: the verdict on the dummy's place gives a hint or the placement.
[ReceiveNoti(Noti.EndPlacingObject)]
public class EndPlacingObjectCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var model = RetrieveProxy<MapProxy>();
        var manager = MapManager.Current;
        if (model is null) return;
        if (model.MCurrentPlanetObject is { } item && !item.IsGoldEnough())
        {
            if (!MapInput.PointerOverUI) SendNotification(Noti.PlayAudioErrMessage, ErrMsgType.Money);
        }
        else if (manager is not null)
        {
            switch (manager.CanAddPlanetObject_ReturnType(manager.GetDummyObject()))
            {
                case PlanetOperationType.fingerOut:
                    SendNotification(Noti.PlayAudioErrMessage, ErrMsgType.PositionOut);
                    break;
                case PlanetOperationType.notEmpty:
                    SendNotification(Noti.PlayAudioErrMessage, ErrMsgType.PositionUsed);
                    SendNotification(Noti.ClickObject);
                    break;
                case PlanetOperationType.succeed:
                    SendNotification(Noti.PlaceObject);
                    break;
            }
        }
        manager?.SetDummyObject(null);
        model.PlacingObjectVO = null;
    }
}
