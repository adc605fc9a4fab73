/*
 * Pairs a callback with the object that identifies it for removal.
 */
namespace Mvc;

public interface IObserver
{
    Action<INotification> NotifyMethod { get; }
    object NotifyContext { get; }
    void NotifyObserver(INotification notification);
    bool CompareNotifyContext(object other);
}
