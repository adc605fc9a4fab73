/*
 * Turns a reminder notification into a confirm box: the body is the text, and the type picks the
 * title and the action, which is kept until the user confirms. Share raises awaitingShare on
 * PlanetProxy before it calls the host, and ShareResultCommand accepts an answer only while that
 * flag is up. Pay opens the parental check, whose callback asks for the store page.
 */
using Engine;
using Mvc;

namespace Planet;

// The share-to-unlock and buy-course reminders: a confirm box whose confirming button runs the
// offer (share with friends, or the store behind the parental gate); cancel only closes it.
[ReceiveNoti(PlanetNotif.PopUpPlanetReminder)]
public class PopUpReminderCommand : BaseCommand
{
    public const string ShareTitle = "分享";
    public const string PayTitle = "购买课程";
    public const string PlainTitle = "提示";
    public const string StoreShowPage = "StoreNoti_Store_ShowStorePage";
    public const string ShareType = "1";

    public override void Execute(INotification notification)
    {
        // A body that is missing or not a string gives a box with empty text.
        var text = notification.Body as string ?? "";
        // Read once and captured by the action, so the event logged at opening and the one at
        // confirming carry the same values.
        var attributes = Attributes();
        string title;
        Action action;
        switch (notification.Type)
        {
            case PlanetNotif.ShareAlert:
                EventLogUtils.Event("wdyzfx", attributes);
                (title, action) = (ShareTitle, () => Share(attributes));
                break;
            case PlanetNotif.PayAlert:
                EventLogUtils.Event("wdyzff", attributes);
                (title, action) = (PayTitle, () => Pay(attributes));
                break;
            // Another type, or none, still offers sharing under the plain title, but logs no event
            // at opening.
            default:
                (title, action) = (PlainTitle, () => Share(attributes));
                break;
        }
        MessageBox.ShowConfirmBox(text, title, confirmed =>
        {
            if (confirmed) action();
        });
    }

    private static Dictionary<string, string> Attributes()
    {
        var user = LocalUserInfoHelper.Instance;
        return new Dictionary<string, string> { ["userType"] = user.GetUserType(), ["lessonNumber"] = user.GetUserDoneCourse() };
    }

    // The server hears of the share only once the host says it was done (ShareResultCommand).
    private static void Share(Dictionary<string, string> attributes)
    {
        EventLogUtils.Event("wdyzfx01", attributes);
        // Read when the user confirms, not when the box opens, so a record reloaded in between is
        // the one that counts.
        var record = LocalUserInfoHelper.Instance.unlockInfo;
        Debug.Log("wx share：" + (record?.shareImageUrl ?? ""));
        // A missing record and one with canShare false both end here, after the event is logged
        // and before the flag is raised.
        if (record is not { canShare: true }) return;
        if (string.IsNullOrEmpty(record.shareImageUrl))
        {
            Debug.LogWarning("PopUpReminderCommand: the unlock record has no picture to share.");
            return;
        }
        // Raised ahead of the host call, so that an answer arriving at once is not ignored.
        if (AppFacade.GetInstance().RetrieveProxy<PlanetProxy>() is { } proxy) proxy.awaitingShare = true;
        PlatformUtil.GetInstance().WXShareFriends(record.shareImageUrl, ShareType);
    }

    private static void Pay(Dictionary<string, string> attributes)
    {
        Debug.Log("pay");
        EventLogUtils.Event("wdyzff02", attributes);
        // The store notification is sent from the callback, not when the window opens.
        ParentVerificationWin.CreateWin(() => AppFacade.GetInstance().SendNotification(StoreShowPage), null, "去看看", 300);
    }
}
