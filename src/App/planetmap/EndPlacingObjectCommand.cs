/*
 * Ends a placement by judging the dummy's cells, then drops the dummy and its record whatever the
 * verdict, provided the model exists.
 */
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
        var screen = RetrieveMediator<MapMediator>();
        if (model is null) return;
        // Gold is checked first, so an unaffordable good gets no verdict on its place; with no
        // good chosen, the place is still judged.
        if (model.MCurrentPlanetObject is { } item && !item.IsGoldEnough())
        {
            if (!MapInput.PointerOverUI) screen?.ShowErrMessage(ErrMsgType.Money);
        }
        else if (manager is not null)
        {
            switch (manager.CanAddPlanetObject_ReturnType(manager.GetDummyObject()))
            {
                case PlanetOperationType.fingerOut:
                    screen?.ShowErrMessage(ErrMsgType.PositionOut);
                    break;
                case PlanetOperationType.notEmpty:
                    screen?.ShowErrMessage(ErrMsgType.PositionUsed);
                    screen?.HideDeleteAndRotateBtn();
                    break;
                case PlanetOperationType.succeed:
                    // Sent before the clean-up below, while the dummy and its record are still
                    // set.
                    SendNotification(Noti.PlaceObject);
                    break;
            }
        }
        manager?.SetDummyObject(null);
        // BeginPlacingObjectCommand compares this reference after its template loads; the mismatch
        // makes it destroy the late scene object.
        model.PlacingObjectVO = null;
    }
}
