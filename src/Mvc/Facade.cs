/*
 * Gives an application one entry point to the model, controller and view singletons, forwarding
 * registrations, lookups and notifications to them. Constructing it runs the initialisers, which
 * fetch or create the three cores. A notification sent here goes to the view, which calls the
 * mediators and the controller's commands that registered for its name.
 */
namespace Mvc;

public class Facade : IFacade
{
    protected static IFacade? instance;

    // Set by the three initialisers, which the constructor runs.
    protected IModel model = null!;
    protected IController controller = null!;
    protected IView view = null!;

    public Facade()
    {
        if (instance != null) throw new InvalidOperationException("Facade Singleton already constructed!");
        // Set before initialising, so a proxy or command made by an initialiser that asks for the
        // facade gets this one instead of starting a second construction.
        instance = this;
        InitializeFacade();
    }

    public static IFacade GetInstance(Func<IFacade> factory) => instance ??= factory();

    /// <summary>
    /// An override that registers proxies, commands or mediators must call the base first, because
    /// the three fields are null until then.
    /// </summary>
    protected virtual void InitializeFacade()
    {
        InitializeModel();
        InitializeController();
        InitializeView();
    }

    protected virtual void InitializeModel() => model = Model.GetInstance(() => new Model());
    protected virtual void InitializeController() => controller = Controller.GetInstance(() => new Controller());
    /// <summary>
    /// The controller's constructor has already fetched the view, so in this order the factory here
    /// does not run.
    /// </summary>
    protected virtual void InitializeView() => view = View.GetInstance(() => new View());

    public virtual void RegisterProxy(IProxy proxy) => model.RegisterProxy(proxy);
    public virtual IProxy? RetrieveProxy(string proxyName) => model.RetrieveProxy(proxyName);
    public virtual IProxy? RemoveProxy(string proxyName) => model.RemoveProxy(proxyName);
    public virtual bool HasProxy(string proxyName) => model.HasProxy(proxyName);

    public virtual void RegisterCommand(string notificationName, Func<ICommand> factory) =>
        controller.RegisterCommand(notificationName, factory);
    public virtual void RemoveCommand(string notificationName) => controller.RemoveCommand(notificationName);
    public virtual bool HasCommand(string notificationName) => controller.HasCommand(notificationName);

    public virtual void RegisterMediator(IMediator mediator) => view.RegisterMediator(mediator);
    public virtual IMediator? RetrieveMediator(string mediatorName) => view.RetrieveMediator(mediatorName);
    public virtual IMediator? RemoveMediator(string mediatorName) => view.RemoveMediator(mediatorName);
    public virtual bool HasMediator(string mediatorName) => view.HasMediator(mediatorName);

    public virtual void NotifyObservers(INotification notification) => view.NotifyObservers(notification);

    /// <summary>
    /// Delivery is synchronous: the observers have run by the time this returns.
    /// </summary>
    public virtual void SendNotification(string name, object? body = null, string? type = null) =>
        NotifyObservers(new Notification(name, body, type));
}
