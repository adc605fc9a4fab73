/*
 * Runs commands in answer to notifications. Registering a name puts this controller's
 * ExecuteCommand on the view as an observer; when the view notifies that name, the stored factory
 * makes a new command and runs it. The map and the view's observers change together, so a name in
 * the map has one observer here.
 */
namespace Mvc;

public class Controller : IController
{
    protected static IController? instance;
    protected readonly IView view;
    protected readonly Dictionary<string, Func<ICommand>> commandMap = [];

    public Controller()
    {
        // The constructor stores the instance itself, so a direct new counts too and a second one
        // throws.
        if (instance != null) throw new InvalidOperationException("Controller Singleton already constructed!");
        instance = this;
        view = View.GetInstance(() => new View());
    }

    public static IController GetInstance(Func<IController> factory) => instance ??= factory();

    // One command per name: registering again replaces the factory and keeps the one observer.
    public virtual void RegisterCommand(string notificationName, Func<ICommand> factory)
    {
        if (!commandMap.ContainsKey(notificationName))
            view.RegisterObserver(notificationName, new Observer(ExecuteCommand, this));
        commandMap[notificationName] = factory;
    }

    public virtual void ExecuteCommand(INotification notification)
    {
        if (commandMap.TryGetValue(notification.Name, out var factory)) factory().Execute(notification);
    }

    public virtual void RemoveCommand(string notificationName)
    {
        // The observer goes only if the name was mapped, so removing an unknown name does nothing.
        if (commandMap.Remove(notificationName)) view.RemoveObserver(notificationName, this);
    }

    public virtual bool HasCommand(string notificationName) => commandMap.ContainsKey(notificationName);
}
