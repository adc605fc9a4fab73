/*
 * Matches the notification body against two back-button codes, logs the one that fits, and ends
 * after one more frame.
 */
using System.Collections;
using Engine;
using Mvc;

namespace Planet;

// Logs which back button the scripts report.
[ReceiveNoti(PlanetNotif.ClickBackBtn)]
public class ClickBackCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        // The cases are int constants, so a body that is null or not an int matches neither and
        // nothing is logged.
        switch (notification.Body)
        {
            case (int)PlanetNotif.ActionType.GlaxyBack:
                Debug.Log("click GlaxyBack");
                break;
            case (int)PlanetNotif.ActionType.PlanetBack:
                Debug.Log("click planetBack");
                break;
        }
        yield return null;
    }
}
