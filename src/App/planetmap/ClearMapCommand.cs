using System.Collections;
using Engine;
using Loading;
using Mvc;
using Network;

namespace PlanetMap;

// Clears the whole map: the server takes an empty surface, then the map starts again from scratch.
// The brush and the autosave stop and the dirty flag drops before the empty surface goes, so no
// surface of the old terrain can follow it and undo the reset.
[ReceiveNoti(Noti.ClearMap)]
public class ClearMapCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        var model = facade.RetrieveProxy<MapProxy>();
        if (model is null) yield break;
        var editor = MapEditor.Current;
        var brushWasOn = editor != null && editor.enabled;
        var wasDirty = model.TerrainIsDirty;
        if (editor != null) editor.enabled = false;
        model.AutosavePaused = true;
        model.TerrainIsDirty = false;

        var request = TerrainSurface.Send(model.PlanetID, []);
        if (request is not null) yield return request;
        if (request is not { Succeed: true, Resp.Result: ResultCode.Success })
        {
            // Refused, or answered with a refusal: the map stays as it was, brush and autosave included.
            model.AutosavePaused = false;
            model.TerrainIsDirty |= wasDirty;
            if (editor != null && brushWasOn) editor.enabled = true;
            yield break;
        }
        facade.SendNotification("NotiNewMapRecordNewDataCommand");
        facade.SendNotification(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime
        {
            duration = BackCommand.Duration,
            loadingType = E_LoadingType.E_Cloud,
            isAutoRemove = false,
            callback = () =>
            {
                var current = AppFacade.GetInstance().RetrieveProxy<MapProxy>();
                if (current is null) return;
                var id = current.PlanetID;
                AppFacade.GetInstance().RemoveSystem<System>();
                AppFacade.GetInstance().RegisterSystem<System>(id);
            },
        });
        yield return null;
    }
}
