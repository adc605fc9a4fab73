/*
 * Delivers notifications to observers by name, and keeps the mediators, whose interests it turns
 * into such observers.
 */
namespace Mvc;

public interface IView
{
    void RegisterObserver(string notificationName, IObserver observer);
    void RemoveObserver(string notificationName, object notifyContext);
    void NotifyObservers(INotification notification);
    void RegisterMediator(IMediator mediator);
    IMediator? RetrieveMediator(string mediatorName);
    IMediator? RemoveMediator(string mediatorName);
    bool HasMediator(string mediatorName);
}
