using Engine;
using Mvc;

namespace PlanetMap;

// A one-shot map sound by its path: loaded once, then kept and played by the map screen. Sounds
// played this way overlap.
[ReceiveNoti(Noti.PlayAudio)]
public class PlayAudioCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        if (notification.Body is string path) Play(RetrieveMediator<MapMediator>(), path, false);
    }

    // A sound that fails to load is not kept (the next request tries again); one that arrives after
    // the screen has gone is dropped.
    public static void Play(MapMediator? screen, string path, bool withoutOthers)
    {
        if (screen is null || screen.Disposed || string.IsNullOrEmpty(path)) return;
        if (screen.HaveAudio(path))
        {
            Hand(screen, path, null, withoutOthers);
            return;
        }
        AssetsManager.LoadAsset<AudioClip>(path, clip =>
        {
            if (clip is null || screen.Disposed) return null;
            Hand(screen, path, clip, withoutOthers);
            return screen.Root;
        }, true);
    }

    private static void Hand(MapMediator screen, string path, AudioClip? clip, bool withoutOthers)
    {
        if (withoutOthers) screen.PlayAudioWithoutOthers(path, clip);
        else screen.PlayAudio(path, clip);
    }
}
