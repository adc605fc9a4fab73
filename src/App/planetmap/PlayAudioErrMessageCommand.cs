using Mvc;

namespace PlanetMap;

// A placement hint: the map screen shows its text and its sound plays.
[ReceiveNoti(Noti.PlayAudioErrMessage)]
public class PlayAudioErrMessageCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        if (notification.Body is not ErrMsgType type) return;
        var screen = RetrieveMediator<MapMediator>();
        screen?.ShowErrMsg(type);
        PlayAudioCommand.Play(screen, ErrMsg.Sound(type));
    }
}
