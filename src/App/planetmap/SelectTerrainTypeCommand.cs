using Mvc;

namespace PlanetMap;

// Choosing any catalogue item sets the brush: on for a terrain item, off for everything else.
[ReceiveNoti(Noti.SelectPlanetobject)]
public class SelectTerrainTypeCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var model = RetrieveProxy<MapProxy>();
        if (model is null) return;
        model.SelectedTerrainType = model.MCurrentPlanetObject is { Type: DecorationType.ground } item ? item.Id : -1;
        model.LastEditedCell = null;
        if (MapEditor.Current is { } editor) editor.enabled = model.SelectedTerrainType != -1;
    }
}
