using System.Collections;
using Engine;
using Mvc;

namespace PlanetMap;

// One stored object onto the map: its template loads, then it stands on its cells and occupies them.
// After the old map was reset, goods of the old catalogue stay in the model but are not shown.
[ReceiveNoti(Noti.AddPlanetObjectToMapCommand)]
public class AddPlanetObjectToMapCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not PlanetObjectVO vo) yield break;
        if (!MapProxy.IsShown(vo)) yield break;
        if (vo.Config is not { } row)
        {
            Debug.LogError($"@@@PlanetMap: object {vo.Id} names good {vo.ConfigId}, which the catalogue lacks; it is not shown.");
            yield break;
        }
        var model = AppFacade.GetInstance().RetrieveProxy<MapProxy>();
        var loader = AssetsManager.LoadAsset<ObjectTemplate>(row.Prefab, t => t?.Instantiate() is { } go ? Place(go, vo.Rotation) : null, true);
        yield return loader;
        if (loader.DelegateGO is not { } scene) yield break;
        // The visit ended (or the map restarted) while the template loaded.
        if (model is null || !ReferenceEquals(AppFacade.GetInstance().RetrieveProxy<MapProxy>(), model) || MapManager.Current is not { } manager)
        {
            Engine.Object.Destroy(scene);
            yield break;
        }
        var obj = new PlanetObject(vo, scene);
        obj.SetCell(manager.MapGrid?.GetCell(vo.Coord), true);
        if (!manager.AddPlanetObj(obj)) obj.Dispose();
    }

    public static GameObject Place(GameObject go, Quaternion rotation)
    {
        go.transform.position = Vector3.zero;
        go.transform.rotation = rotation;
        return go;
    }
}
