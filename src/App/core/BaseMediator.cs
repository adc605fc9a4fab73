/*
 * Collects its marked methods by notification name while being built; the names are its interests,
 * and each notification runs that name's handlers in declaration order.
 */
using System.Reflection;
using Mvc;

// Handlers are the concrete class's own methods marked [ReceiveNoti]; one parameter receives the body.
public class BaseMediator : Mediator
{
    public string? PackageName;
    protected readonly OrderedDictionary<string, List<MethodInfo>> registerdHandlers = new();

    public BaseMediator() : base("", null)
    {
        MediatorName = ClassName.Of(GetType());
        // Runs before a derived constructor's body, so an override must not rely on anything set
        // there.
        RegisterNotifications();
    }

    protected override IFacade Facade => AppFacade.GetInstance();

    public override IList<string> ListNotificationInterests() => [.. registerdHandlers.Keys];

    public override void HandleNotification(INotification notification)
    {
        if (!registerdHandlers.TryGetValue(notification.Name, out var handlers)) return;
        foreach (var handler in handlers)
        {
            // One parameter gets the body, for example [ReceiveNoti] on M(object x); any other
            // signature is invoked with no arguments.
            object?[] args = handler.GetParameters().Length == 1 ? [notification.Body] : [];
            // DoNotWrapExceptions lets a handler's own exception reach the sender instead of a
            // TargetInvocationException.
            handler.Invoke(this, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
    }

    protected virtual void RegisterNotifications()
    {
        foreach (var (noti, method) in Wiring.Handlers(GetType()))
        {
            if (!registerdHandlers.TryGetValue(noti, out var handlers)) registerdHandlers[noti] = handlers = [];
            handlers.Add(method);
        }
    }

    public virtual void Bind() { }
}
