using System.Collections;
using Engine;
using Mvc;

namespace PlanetMap;

// A placement begins: a record for the chosen good, and its dummy, hidden until the finger is over
// the terrain. A placement that already ended while the template loaded leaves no dummy.
[ReceiveNoti(Noti.BeginPlacingObject)]
public class BeginPlacingObjectCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var model = AppFacade.GetInstance().RetrieveProxy<MapProxy>();
        if (model?.MCurrentPlanetObject is not { } item) yield break;
        var vo = PlanetObjectVO.ParseFrom(item);
        model.PlacingObjectVO = vo;
        var loader = AssetsManager.LoadAsset<ObjectTemplate>(item.GetPrefabPath(),
            t => t?.Instantiate() is { } go ? AddPlanetObjectToMapCommand.Place(go, Quaternion.identity) : null, true);
        yield return loader;
        var manager = MapManager.Current;
        if (loader.DelegateGO is not { } scene) yield break;
        if (manager is null || !ReferenceEquals(model.PlacingObjectVO, vo))
        {
            manager?.SetDummyObject(null);
            Engine.Object.Destroy(scene);
            yield break;
        }
        manager.SetDummyObject(new PlanetObject(vo, scene));
        manager.DummySetActive(false);
    }
}
