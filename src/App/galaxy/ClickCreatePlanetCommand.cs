/*
 * Runs as a coroutine with waits at the server request, the model load and the halo load, and the
 * galaxy may be gone after any of them. The shared state is in PlanetProxy, which holds the
 * creating flag and the planet data, and in PlanetManager, which holds the bodies by id. Data is
 * stored before the model loads, and the body is registered before the halo loads. The screen and
 * tutorial notifications come last because they carry the finished body, so an early exit sends
 * neither.
 */
using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Planet;

// Creates the planet the child chose (2004): the star first, then planets around it and the moon
// around a planet. The new body is built as the body builder builds one, the screen returns to the
// galaxy view focused on it, and the tutorial hears of it. A creation the server refuses or never
// answers is told to the child, and the create button works again.
[ReceiveNoti(PlanetNotif.ClickCreatePlanet)]
public class ClickCreatePlanetCommand : BaseAsyncCommand
{
    public const string RefusedText = "这颗星球暂时不能创建，请先完成它的课程再来试试吧。";
    public const string FailedText = "星球没有创建成功，请稍后再试一次。";
    public const string AlertTitle = "提示";
    public const string TutorialNoti = "Tutorial_header_LM_Trigger_Planet_Command";
    public const string BackSunView = "Tutorial_header_LM_Planet_BackSunViewCommand";
    public const string CreateEarthFinish = "Tutorial_header_LM_Planet_CreateEarthFinishCommand";

    public override IEnumerator Execute(INotification notification)
    {
        // In an iterator this throw happens when the coroutine takes its first step, not when
        // Execute is called.
        var p = notification.Body as PlanetInfo ?? throw new ArgumentException("A creation needs the planet record to create.", nameof(notification));
        var facade = AppFacade.GetInstance();
        var proxy = facade.RetrieveProxy<PlanetProxy>();
        var server = facade.RetrieveProxy<ServerProxy>();
        if (proxy is null) yield break;
        if (server is null)
        {
            Debug.LogError("ClickCreatePlanetCommand: no server link for the creation.");
            yield return AppServices.Current.Alert(FailedText, AlertTitle);
            yield break;
        }
        proxy.isCreatingPlanet = true;
        // The caller's own record is changed here: no parent (0) becomes -1, the value sent to the
        // server and tested below to recognise a root planet.
        if (p.ParentId == 0) p.ParentId = -1;
        var request = server.Request<CreatePlanetReq, CreatePlanetResp>(OpCode.CreatePlanet, new CreatePlanetReq { ParentId = p.ParentId, PlanetId = p.PlanetId });
        yield return request;

        // Cleared before the answer is examined, so success, refusal and silence all leave the
        // flag down.
        proxy.isCreatingPlanet = false;
        Debug.Log("create planet serverReq.Succeed " + request.Succeed);
        Debug.Log("create planet serverReq.Resp" + (request.Resp?.ToString() ?? "none"));
        // Three failures meet here: no response, a result other than Success, and Success without
        // planet info. Just the second counts as refused and shows RefusedText; the other two show
        // FailedText.
        if (request.Resp is not { } resp || resp.Result != ResultCode.Success || resp.Info is null)
        {
            var refused = request.Resp is { } answer && answer.Result != ResultCode.Success;
            Debug.LogWarning($"ClickCreatePlanetCommand: planet {p.PlanetId} was not created (result {request.Resp?.Result.ToString() ?? "none"}).");
            // The alert is skipped when the registered proxy is no longer the one this creation
            // started with, since the child has left that galaxy.
            if (ReferenceEquals(facade.RetrieveProxy<PlanetProxy>(), proxy))
                yield return AppServices.Current.Alert(refused ? RefusedText : FailedText, AlertTitle);
            yield break;
        }
        var info = resp.Info;
        var data = new PlanetData(info);
        // Stored before the configuration row is checked and the model is loaded, so the planet
        // stays in the proxy even if a later step ends the command without a body.
        proxy.SetPlanet(data);
        if (p.ParentId == -1) proxy.SetPlanetInfo(info);
        if (data.planetInfo is not { } row)
        {
            Debug.LogError($"ClickCreatePlanetCommand: the new planet {info.Id} has no configuration row {info.PlanetId}.");
            yield break;
        }
        var loader = AssetsManager.LoadAsset<ObjectTemplate>(row.PlanetModel, PlanetBodies.Instantiate, async: true);
        yield return loader;

        // If the system went away during the load, the instance that did arrive has no owner and
        // is destroyed here.
        if (facade.RetrieveSystem<PlanetSystem>() is not { } system || loader.DelegateGO is not { } instance)
        {
            if (loader.DelegateGO is { } left) Engine.Object.Destroy(left);
            yield break;
        }
        var manager = system.GetPlanetManager();
        var id = info.Id;
        Planet_Object body;
        if (data.parentID == -1)
        {
            body = PlanetBodies.BuildRoot(instance, id, row, manager);
            if (!manager.SetPlanetGO(id, body)) yield break;
        }
        else
        {
            // The second test catches a parent whose reference is still held but whose scene
            // object has been destroyed.
            if (manager.GetPlanetGO(data.parentID) is not { } parent || !parent)
            {
                Debug.LogError($"ClickCreatePlanetCommand: the new planet {id} orbits planet {data.parentID}, which has no body.");
                Engine.Object.Destroy(instance);
                yield break;
            }
            // The picked number is the starting angle on the ring in degrees; with radius r, 0
            // gives local position (r, 0, 0) and 90 gives (0, 0, r).
            body = PlanetBodies.BuildSatellite(instance, id, row, manager, parent, AppServices.Current.Pick(360));
            if (!manager.SetPlanetGO(id, body)) yield break;
            if (row.PlanetAureole.Length > 0)
            {
                var halo = AssetsManager.LoadAsset<ObjectTemplate>(row.PlanetAureole, PlanetBodies.Instantiate, async: true);
                yield return halo;
                if (halo.DelegateGO is { } haloObject)
                {
                    // The body can be destroyed while the halo loads; a halo with nothing to
                    // follow is then destroyed too.
                    if (body) PlanetBodies.AttachHalo(haloObject, body);
                    else Engine.Object.Destroy(haloObject);
                }
            }
        }

        facade.SendNotification(PlanetNotif.ShowLoadingUI, new System.Collections.Hashtable
        {
            ["targetUIType"] = 0,
            ["isCreateNewPlanet"] = true,
            ["newPlanetObject"] = body,
        });
        var mediator = facade.RetrieveMediator<PlanetMediator>();
        // The step that leads back to the star view is sent while planets remain to be created;
        // the finish step below goes out either way.
        if (!proxy.IsCreateAllPlanets())
            facade.SendNotification(TutorialNoti, new System.Collections.Hashtable
            {
                ["Tutorial_LM_Planet_type"] = BackSunView,
                ["Tutorial_LM_Planet_clickObject"] = mediator?.BackButton,
                ["Tutorial_LM_Planet_FadeInTransition"] = mediator?.FadeInTransition,
                ["Tutorial_LM_Planet_FadeTransitionUIIsShow"] = mediator?.IsShowingBasicPlanetUI ?? false,
                ["Tutorial_LM_Planet_clickCallback"] = new List<Action> { () => mediator?.OnAnimEvent_ChangeUI_SolarSystem_NewPlanet() },
            });
        facade.SendNotification(TutorialNoti, new System.Collections.Hashtable
        {
            ["Tutorial_LM_Planet_type"] = CreateEarthFinish,
            ["Tutorial_LM_Planet_transition"] = mediator?.TutorialTransition,
        });
        yield return null;
    }
}
