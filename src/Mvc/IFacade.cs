/*
 * Keeps proxies and mediators under their own names and commands under notification names, behind
 * the one object to which Notifier forwards SendNotification.
 */
namespace Mvc;

public interface IFacade : INotifier
{
    void RegisterProxy(IProxy proxy);
    IProxy? RetrieveProxy(string proxyName);
    IProxy? RemoveProxy(string proxyName);
    bool HasProxy(string proxyName);
    /// <summary>
    /// Takes a factory where proxies and mediators come as ready instances, so registering needs no
    /// command object.
    /// </summary>
    void RegisterCommand(string notificationName, Func<ICommand> factory);
    void RemoveCommand(string notificationName);
    bool HasCommand(string notificationName);
    void RegisterMediator(IMediator mediator);
    IMediator? RetrieveMediator(string mediatorName);
    IMediator? RemoveMediator(string mediatorName);
    bool HasMediator(string mediatorName);
    void NotifyObservers(INotification notification);
}
