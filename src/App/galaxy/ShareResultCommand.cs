using Engine;
using Mvc;

namespace Planet;

// The host's answer to a share the galaxy asked for: only a share that was done ("0") is told to the
// server; a cancelled or failed one changes nothing.
[ReceiveNoti(NotificationStatics.WxShareFriendsRespCommand)]
public class ShareResultCommand : BaseCommand
{
    public const string Done = "0";

    public override void Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<PlanetProxy>() is not { awaitingShare: true } proxy) return;
        proxy.awaitingShare = false;
        var result = notification.Body as string;
        if (result != Done)
        {
            Debug.Log("ShareResultCommand: the share was not done (" + (result ?? "none") + "); the unlock level stays.");
            return;
        }
        facade.SendNotification(PlanetNotif.ShareCourse, LocalUserInfoHelper.Instance.unlockInfo?.unlockLevel ?? 0);
    }
}
