namespace Mvc;

// Commands, proxies and mediators reach the single facade through here; an application that
// subclasses the facade overrides Facade so the right one is made on first use.
public abstract class Notifier : INotifier
{
    protected virtual IFacade Facade => Mvc.Facade.GetInstance(() => new Facade());

    public virtual void SendNotification(string name, object? body = null, string? type = null) =>
        Facade.SendNotification(name, body, type);
}
