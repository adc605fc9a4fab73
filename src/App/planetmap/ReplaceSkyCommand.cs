using System.Collections;
using Engine;
using Mvc;
using Network;

namespace PlanetMap;

// Shows the current sky: its effect object (when it has one) and its material as the scene's sky,
// and with a true body saves the choice (2016). One holder object keeps the sky material; a later
// choice replaces its material. An effect that arrives after another sky was chosen is dropped.
[ReceiveNoti(Noti.ReplaceSky)]
public class ReplaceSkyCommand : BaseAsyncCommand
{
    public const string HolderName = "123";

    private static int choice;

    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<MapProxy>() is not { } model || model.GetCurrentSky() is not { } sky) yield break;
        var mine = ++choice;
        if (model.CurrentEffect != null) Engine.Object.Destroy(model.CurrentEffect);
        model.CurrentEffect = null;

        var effectPath = sky.GetPrefabPath();
        AssetLoader<ObjectTemplate>? effect = null;
        if (!string.IsNullOrEmpty(effectPath))
            effect = AssetsManager.LoadAsset<ObjectTemplate>(effectPath, t =>
            {
                if (t is null || mine != choice || !ReferenceEquals(facade.RetrieveProxy<MapProxy>(), model)) return null;
                var copy = t.Instantiate();
                copy.transform.position = Vector3.zero;
                copy.transform.rotation = Quaternion.identity;
                model.CurrentEffect = copy;
                return copy;
            }, true);

        // The new material gets a fresh holder and the previous holder goes with the material it held,
        // so one holder exists however often the sky changes; a material that fails keeps the old sky.
        GameObject? next = null;
        var material = AssetsManager.LoadAsset<Material>(sky.GetSkyPath(), m => m is null ? null : next = new GameObject(HolderName + " (next)"), false);
        if (material.Asset is { } m && next is not null)
        {
            if (holder != null && holder) Engine.Object.Destroy(holder);
            next.name = HolderName;
            holder = next;
            RenderSettings.skybox = m;
        }
        if (effect is not null) yield return effect;

        if (notification.Body is not true || facade.RetrieveProxy<ServerProxy>() is not { } server) yield break;
        var save = server.Request<UserPlanetBgReq, UserPlanetBgResp>(OpCode.UserPlanetBg, new UserPlanetBgReq { BgId = sky.GetPlanetObjectID() });
        yield return save;
        if (save is not { Succeed: true, Resp.Result: ResultCode.Success }) Debug.Log($"Saving sky {sky.GetPlanetObjectID()} was refused; it shows until the map closes.");
    }

    private static GameObject? holder;

    // The scene's sky holder, or none.
    public static GameObject? Holder => holder != null && holder ? holder : null;
}
