using System.Collections;
using Engine;
using Mvc;

namespace Loading;

// Takes the overlay down (the cloud plays its way out first), then runs the body's callback. The callback
// runs also when no overlay is up: it usually carries the rest of the hand-over.
[ReceiveNoti(LoadingNoti.RemoveLoadingMediator)]
public class Loading_RemoveLoadCommand : BaseAsyncCommand
{
    public const float CloudOutSeconds = 1.5f;

    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not (null or LoadingData_Remove))
        {
            LoadingTransition.WrongBody(notification.Name, notification.Body, nameof(LoadingData_Remove));
            yield break;
        }
        var callback = (notification.Body as LoadingData_Remove)?.callback;
        var facade = AppFacade.GetInstance();
        var mediator = facade.RetrieveMediator<LoadingMediator>();
        if (mediator == null)
        {
            callback?.Invoke();
            yield break;
        }
        var delay = 0f;
        if (mediator.curType == E_LoadingType.E_Cloud)
        {
            if (mediator.mUI == null)
                Debug.Log("@@@@@@[ExceptionFix][Loading]--the overlay has no UI component");
            else if (mediator.mUI.DisplayObject == null)
                Debug.Log("@@@@@@[ExceptionFix][Loading]--the overlay's UI component has no display object");
            else
            {
                mediator.PlayCloudAnimReverse();
                delay = CloudOutSeconds;
            }
        }
        yield return new WaitForSeconds(delay);
        if (ReferenceEquals(facade.RetrieveMediator<LoadingMediator>(), mediator))
            facade.RemoveMediator<LoadingMediator>();
        callback?.Invoke();
    }
}
