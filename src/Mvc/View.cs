/*
 * Routes notifications to observers by name and manages mediators. Registering a mediator
 * subscribes it to the names it lists, and removing it asks for that list again to unsubscribe.
 * Controller commands arrive through the same observer lists, so both kinds are called in order of
 * registration.
 */
namespace Mvc;

public class View : IView
{
    protected static IView? instance;
    protected readonly Dictionary<string, IMediator> mediatorMap = [];
    protected readonly Dictionary<string, List<IObserver>> observerMap = [];

    public View()
    {
        if (instance != null) throw new InvalidOperationException("View Singleton already constructed!");
        instance = this;
        InitializeView();
    }

    public static IView GetInstance(Func<IView> factory) => instance ??= factory();

    protected virtual void InitializeView() { }

    public virtual void RegisterObserver(string notificationName, IObserver observer)
    {
        if (!observerMap.TryGetValue(notificationName, out var observers))
            observerMap[notificationName] = observers = [];
        // Duplicates are not filtered: an observer added twice under a name is called twice.
        observers.Add(observer);
    }

    public virtual void RemoveObserver(string notificationName, object notifyContext)
    {
        if (!observerMap.TryGetValue(notificationName, out var observers)) return;
        // Only the first match goes, so a context registered twice under this name needs two
        // removals.
        var index = observers.FindIndex(o => o.CompareNotifyContext(notifyContext));
        if (index >= 0) observers.RemoveAt(index);
        // Dropping the empty list keeps the map to names that have observers.
        if (observers.Count == 0) observerMap.Remove(notificationName);
    }

    // Observers are called over a copy, so registering or removing during a notify
    // changes the next notification, never the one under way.
    public virtual void NotifyObservers(INotification notification)
    {
        if (!observerMap.TryGetValue(notification.Name, out var observers)) return;
        foreach (var observer in observers.ToArray()) observer.NotifyObserver(notification);
    }

    public virtual void RegisterMediator(IMediator mediator)
    {
        // A taken name leaves the first mediator in place, and the newcomer gets neither observers
        // nor OnRegister.
        if (!mediatorMap.TryAdd(mediator.MediatorName, mediator)) return;
        var interests = mediator.ListNotificationInterests();
        if (interests.Count > 0)
        {
            var observer = new Observer(mediator.HandleNotification, mediator);
            foreach (var name in interests) RegisterObserver(name, observer);
        }
        // Runs after subscribing, so a notification sent from OnRegister can already reach this
        // mediator.
        mediator.OnRegister();
    }

    public virtual IMediator? RetrieveMediator(string mediatorName) => mediatorMap.GetValueOrDefault(mediatorName);

    public virtual IMediator? RemoveMediator(string mediatorName)
    {
        if (!mediatorMap.Remove(mediatorName, out var mediator)) return null;
        // The list must hold the same names as at registration; a name missing now would leave its
        // observer behind, still calling the removed mediator.
        foreach (var name in mediator.ListNotificationInterests()) RemoveObserver(name, mediator);
        mediator.OnRemove();
        return mediator;
    }

    public virtual bool HasMediator(string mediatorName) => mediatorMap.ContainsKey(mediatorName);
}
