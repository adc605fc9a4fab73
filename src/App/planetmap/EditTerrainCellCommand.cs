using Engine;
using Mvc;

namespace PlanetMap;

// Paints one cell with a random look of the chosen terrain; the cell painted last is skipped, so a
// finger held still paints nothing new.
[ReceiveNoti(Noti.EditTerrainCell)]
public class EditTerrainCellCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        if (notification.Body is not QuadCell cell || cell == null)
        {
            Debug.Log(MapEditor.ExceptionFix);
            return;
        }
        var model = RetrieveProxy<MapProxy>();
        if (model is null || model.SelectedTerrainType < 0 || ReferenceEquals(cell, model.LastEditedCell)) return;
        var first = model.LastEditedCell is null;
        model.LastEditedCell = cell;
        cell.TerrainTypeIndex = model.RandomIdx();
        SendNotification(Noti.PlayAudioTerrain, first);
        model.TerrainIsDirty = true;
    }
}
