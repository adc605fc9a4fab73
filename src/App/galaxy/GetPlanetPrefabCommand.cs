using System.Collections;
using Engine;
using Mvc;

namespace Planet;

// Loads a planet model for the creation panel's preview; the type string says which preview.
[ReceiveNoti(PlanetNotif.LoadPrafab)]
public class GetPlanetPrefabCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var mediator = AppFacade.GetInstance().RetrieveMediator<PlanetMediator>();
        if (mediator is null) yield break;
        var path = notification.Body as string ?? "";
        if (notification.Type is PlanetNotif.GetPlanetPrefab or PlanetNotif.LoadPrafab_Loading)
        {
            // The offer this load is for: the child may have moved on before it ends.
            var offer = mediator.PreviewTicket;
            var loader = AssetsManager.LoadAsset<ObjectTemplate>(path, PlanetBodies.Instantiate, async: true);
            yield return loader;
            if (loader.DelegateGO is { } instance)
            {
                if (notification.Type == PlanetNotif.GetPlanetPrefab) mediator.LoadPreview(instance, offer, path);
                else mediator.UpdateLoadingPrefab(instance);
            }
        }
        mediator.UpdateRightAndLeft(true);
    }
}
