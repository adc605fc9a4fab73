using Mvc;

namespace PlanetMap;

// A hint's sound by its path, on the screen's one message channel: a new error sound cuts off the one
// before it.
[ReceiveNoti(Noti.PlayAudioErrMessage)]
public class PlayAudioErrMessageCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        if (notification.Body is string path) PlayAudioCommand.Play(RetrieveMediator<MapMediator>(), path, true);
    }
}
