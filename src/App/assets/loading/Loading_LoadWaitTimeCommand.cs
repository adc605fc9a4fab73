/*
 * Fills the overlay's bar frame by frame over the duration in the body, then hands the body to
 * LoadingTransition.End.
 */
using System.Collections;
using Engine;
using Mvc;

namespace Loading;

// Shows the overlay for a fixed time, the bar running from 0 to 100 % over it.
[ReceiveNoti(LoadingNoti.LoadWaitTime)]
public class Loading_LoadWaitTimeCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not LoadingData_WaitTime data)
        {
            LoadingTransition.WrongBody(notification.Name, notification.Body, nameof(LoadingData_WaitTime));
            yield break;
        }
        var duration = data.duration;
        var mediator = LoadingTransition.Show(data.loadingType);
        var current = 0f;
        var over = false;
        while (!over)
        {
            current += Time.deltaTime / duration;
            // A duration of 0 gives infinity, or NaN when the frame time is 0 too; both finish at
            // 100 % in the first pass. Without the NaN test the comparison would stay false and
            // the loop would never end.
            if (current > 1 || float.IsNaN(current))
            {
                current = 1;
                over = true;
            }
            mediator.UpdateProgress(current);
            yield return null;
        }
        yield return new WaitForEndOfFrame();
        LoadingTransition.End(data);
    }
}
