/*
 * A named participant that lists the notifications it wants and then handles them.
 */
namespace Mvc;

public interface IMediator : INotifier
{
    string MediatorName { get; }
    object? ViewComponent { get; set; }
    IList<string> ListNotificationInterests();
    void HandleNotification(INotification notification);
    void OnRegister();
    void OnRemove();
}
