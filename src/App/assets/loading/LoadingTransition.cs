/*
 * Gives the scene and timed transitions a common start and finish. Show reuses or registers the
 * overlay's mediator before setting its type, and End settles who runs the callback. WrongBody
 * only logs, so its callers must leave by themselves.
 */
using Engine;

namespace Loading;

// What the two transition commands share: bringing the overlay up and ending the transition.
public static class LoadingTransition
{
    public static LoadingMediator Show(E_LoadingType type)
    {
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveMediator<LoadingMediator>() == null)
            facade.RegisterMediator<LoadingMediator>();
        var mediator = facade.RetrieveMediator<LoadingMediator>()!;
        mediator.ChangeLoadingType(type);
        return mediator;
    }

    public static void End(LoadingData data)
    {
        // With auto-remove the callback travels in the notification and is run by the remove
        // command, so it must not be invoked here too.
        if (data.isAutoRemove)
            AppFacade.GetInstance().SendNotification(LoadingNoti.RemoveLoadingMediator, new LoadingData_Remove { callback = data.callback });
        else
            data.callback?.Invoke();
    }

    public static void WrongBody(string notification, object? body, string expected) =>
        Debug.LogError($"{notification} needs a {expected} as its body, not {body?.GetType().FullName ?? "nothing"}.");
}
