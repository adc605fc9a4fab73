/*
 * Takes the sound from the terrain brush currently chosen in the map model and does nothing when
 * the choice is not a terrain. A clip the screen already has is played by path with a null clip;
 * otherwise it is loaded first and handed over on arrival.
 */
using Engine;
using Mvc;

namespace PlanetMap;

// The painting sounds: the brush's first-cell sound, then its continuing sound for every further cell.
[ReceiveNoti(Noti.PlayAudioTerrain)]
public class PlayAudioTerrainCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var model = RetrieveProxy<MapProxy>();
        if (model?.MCurrentPlanetObject is not PlanetShopItemTerrain terrain) return;
        var first = notification.Body is true;
        var path = first ? terrain.Config.Voice : terrain.Config.VoiceKeep;
        var screen = RetrieveMediator<MapMediator>();
        if (screen is null || string.IsNullOrEmpty(path)) return;
        if (screen.HaveAudio(path))
        {
            Play(screen, path, null, first);
            return;
        }
        AssetsManager.LoadAsset<AudioClip>(path, clip =>
        {
            // The load can outlast the screen, so a clip that arrives after disposal is not
            // played.
            if (clip is not null && !screen.Disposed) Play(screen, path, clip, first);
            return screen.Root;
        }, true);
    }

    private static void Play(MapMediator screen, string path, AudioClip? clip, bool first)
    {
        if (first) screen.PlayAudio(path, clip);
        else screen.PlayTerrainAudio(path, clip);
    }
}
