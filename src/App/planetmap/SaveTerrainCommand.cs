using System.Collections;
using Engine;
using Mvc;

namespace PlanetMap;

// One tick of the autosave: a dirty terrain is taken (clean again at once, so a cell painted while
// the surface travels goes out next time), sent, and marked dirty again when the save failed; then
// 5 s and the next tick. Each tick carries the model of its visit: a tick of an earlier visit (after
// a reset or a quick re-entry) ends instead of running beside the new chain.
[ReceiveNoti(Noti.SaveTerrain)]
public class SaveTerrainCommand : BaseAsyncCommand
{
    public const float Interval = 5f;

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        if (notification.Body is not MapProxy model || !ReferenceEquals(facade.RetrieveProxy<MapProxy>(), model) || model.MapDataFailed)
            yield break;
        if (model.TerrainIsDirty && !model.AutosavePaused && MapManager.Grid is { } grid)
        {
            model.TerrainIsDirty = false;
            var surface = TerrainSurface.Take(grid);
            model.SetTerrainTypes(surface);
            var request = TerrainSurface.Send(model.PlanetID, surface);
            if (request is not null) yield return request;
            if (request is { Succeed: true }) Debug.Log("Terrain saved!");
            else model.TerrainIsDirty = true;
        }
        yield return new WaitForSeconds(Interval);
        if (ReferenceEquals(facade.RetrieveProxy<MapProxy>(), model)) facade.SendNotification(Noti.SaveTerrain, model);
    }
}
