/*
 * Binds a callback to its owner so the view can find and remove it later.
 */
namespace Mvc;

public class Observer(Action<INotification> notifyMethod, object notifyContext) : IObserver
{
    public Action<INotification> NotifyMethod { get; } = notifyMethod;
    public object NotifyContext { get; } = notifyContext;

    public void NotifyObserver(INotification notification) => NotifyMethod(notification);
    /// <summary>
    /// Identity, not Equals: two equal but distinct owners do not match.
    /// </summary>
    public bool CompareNotifyContext(object other) => ReferenceEquals(NotifyContext, other);
}
