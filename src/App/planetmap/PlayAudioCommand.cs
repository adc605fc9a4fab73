using Engine;
using Mvc;

namespace PlanetMap;

// A one-shot map sound by its path, loaded once and kept by the map screen.
[ReceiveNoti(Noti.PlayAudio)]
public class PlayAudioCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        if (notification.Body is string path) Play(RetrieveMediator<MapMediator>(), path);
    }

    public static void Play(MapMediator? screen, string path)
    {
        if (screen is null || string.IsNullOrEmpty(path)) return;
        if (screen.HaveAudio(path))
        {
            screen.PlayAudio(path);
            return;
        }
        AssetsManager.LoadAsset<AudioClip>(path, clip =>
        {
            if (clip is not null && !screen.Disposed) screen.PlayAudio(path, clip);
            return screen.Root;
        }, true);
    }
}
