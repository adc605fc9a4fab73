/*
 * Runs as a coroutine for one tree node. It takes only the id from the notification and reads the
 * node itself from PlanetProxy, so the node must be registered there before the notification is
 * sent. PlanetBodies turns the loaded model into a root or a satellite, PlanetManager files the
 * body under the node's id, and the same notification is then sent for each child. A child finds
 * its parent's body through the manager, which is why filing comes before announcing.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Planet;

// Builds the body of one planet of the tree, then announces its children, so a tree is built top
// down. A planet without its row, model or parent body is skipped with an error, its subtree too.
[ReceiveNoti(PlanetNotif.CreatePlanet)]
public class PlanetCreateCommand : BaseAsyncCommand
{
    /// <summary>
    /// Camera offset given to the controller when the planet focused at the start is a satellite;
    /// the root branch leaves the controller's offset alone.
    /// </summary>
    public static readonly Vector3 FocusOffset = new(-0.2788141f, 0.3161526f, -0.5073547f);

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        if (notification.Body is not PlanetInfo p)
        {
            Debug.LogError("PlanetCreateCommand: the notification carries no planet record.");
            yield break;
        }
        var id = p.Id;
        var proxy = facade.RetrieveProxy<PlanetProxy>();
        var data = proxy?.GetPlanet(id);
        if (proxy is null || data?.planetInfo is not { } row)
        {
            Debug.LogError($"PlanetCreateCommand: planet {id} has no {(data is null ? "record" : "configuration row")}; its body is skipped.");
            yield break;
        }
        Debug.Log(row.PlanetModel);
        var loader = AssetsManager.LoadAsset<ObjectTemplate>(row.PlanetModel, PlanetBodies.Instantiate, async: true);
        yield return loader;
        if (loader.DelegateGO is not { } instance)
        {
            Debug.LogError($"PlanetCreateCommand: the model {row.PlanetModel} of planet {id} did not load.");
            yield break;
        }
        if (facade.RetrieveSystem<PlanetSystem>() is not { } system)
        {
            Engine.Object.Destroy(instance);
            yield break;
        }
        var manager = system.GetPlanetManager();

        Planet_Object body;
        // A parent id of -1 marks the root, which needs no parent body and takes the focus as soon
        // as it is registered.
        if (data.parentID == -1)
        {
            body = PlanetBodies.BuildRoot(instance, id, row, manager);
            if (!manager.SetPlanetGO(id, body)) yield break;
            if (PlanetSystem.Controller is { } controller)
            {
                controller.SetNewTargetPlanet(body, false);
                controller.SwitchToDistacenView();
            }
        }
        else
        {
            // The second test catches a parent whose engine object was destroyed while its entry
            // stayed in the manager.
            if (manager.GetPlanetGO(data.parentID) is not { } parent || !parent)
            {
                Debug.LogError($"PlanetCreateCommand: planet {id} orbits planet {data.parentID}, which has no body; it is skipped.");
                Engine.Object.Destroy(instance);
                yield break;
            }
            body = PlanetBodies.BuildSatellite(instance, id, row, manager, parent, AppServices.Current.Pick(360));
            Debug.Log("planet_object.angleSpeed " + row.RotationSpeed + " " + body.angleSpeed);
            if (row.PlanetAureole.Length > 0)
            {
                Debug.Log("path :" + row.PlanetAureole);
                var halo = AssetsManager.LoadAsset<ObjectTemplate>(row.PlanetAureole, PlanetBodies.Instantiate, async: true);
                yield return halo;
                // The scene can change while the halo loads. If the body is gone by then, the halo
                // has nothing to hang on and is destroyed here.
                if (!body)
                {
                    if (halo.DelegateGO is { } orphan) Engine.Object.Destroy(orphan);
                    yield break;
                }
                if (halo.DelegateGO is { } haloObject) PlanetBodies.AttachHalo(haloObject, body);
            }
            if (!manager.SetPlanetGO(id, body)) yield break;
            if (proxy.GetInitFocusPlanetId() == id && Camera.main is { } camera && PlanetSystem.Controller is { } controller)
            {
                // The camera starts at the body, and its roll is set to 0 while pitch and yaw are
                // kept.
                camera.transform.position = body.transform.position;
                controller.SetNewTargetPlanet(body, false);
                controller.targetOffset = FocusOffset;
                var euler = camera.transform.localEulerAngles;
                camera.transform.localEulerAngles = new Vector3(euler.x, euler.y, 0);
            }
        }

        foreach (var child in data.GetPlanetChildren())
            facade.SendNotification(PlanetNotif.CreatePlanet, new PlanetInfo
            {
                Id = child.planetDataID,
                PlanetId = child.planetInfo?.Id ?? 0,
                ParentId = child.parentID,
            });
        yield return null;
    }
}
