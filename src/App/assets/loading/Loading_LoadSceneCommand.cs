/*
 * Starts a scene load behind the overlay and moves the bar once a frame until the load is done,
 * then hands the body to LoadingTransition.End.
 */
using System.Collections;
using Engine;
using Mvc;

namespace Loading;

// Shows the overlay while a scene loads: the bar starts at 50 % and never runs ahead of the load.
[ReceiveNoti(LoadingNoti.LoadScene)]
public class Loading_LoadSceneCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not LoadingData_LoadScene data)
        {
            LoadingTransition.WrongBody(notification.Name, notification.Body, nameof(LoadingData_LoadScene));
            yield break;
        }
        var mediator = LoadingTransition.Show(data.loadingType);
        var scene = Plugins.Stowage.Assets.LoadScene(data.scenePath, true, false);
        var current = 0.5f;
        var over = false;
        while (!over)
        {
            current += Time.deltaTime;
            var cap = 0.5f + 0.5f * scene.progress;
            // At progress 0.4 the cap is 0.7. Completion is read only when the cap is reached, so
            // a load that finishes at once still lets the bar run from 50 to 100 %, about half a
            // second.
            if (current > cap)
            {
                current = cap;
                over = scene.isDone;
            }
            mediator.UpdateProgress(current);
            yield return null;
        }
        yield return new WaitForEndOfFrame();
        LoadingTransition.End(data);
    }
}
