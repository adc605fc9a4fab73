/*
 * Puts the planet picture into the overlay's background loader, provided the overlay is
 * registered, its planet look has that loader with a display object, and the asset exists;
 * otherwise the overlay is left as it is.
 */
using Engine;
using Gui;
using Mvc;

namespace Loading;

[ReceiveNoti(LoadingNoti.LoadPlanetBG)]
public class Loading_LoadPlanetBG_Command : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var mediator = RetrieveMediator<LoadingMediator>();
        if (mediator?.Look(E_LoadingType.E_Planet)?.GetChild("bg_loader") is not GLoader loader || loader.DisplayObject is not { } holder)
            return;
        if (!AssetsManager.AssetExists(LoadingMediator.PlanetBackground))
            return;
        var texture = AssetsManager.LoadAsset<Texture2D>(LoadingMediator.PlanetBackground, _ => holder).Asset;
        if (texture != null)
            loader.Texture = new NTexture(texture, texture.width, texture.height);
    }
}
