/*
 * Base for mediators, with no interests and empty hooks until overridden.
 */
namespace Mvc;

public class Mediator(string? mediatorName = null, object? viewComponent = null) : Notifier, IMediator
{
    public const string NAME = "Mediator";

    /// <summary>
    /// Unnamed mediators share the default name, and the view ignores the second of two with one
    /// name.
    /// </summary>
    public virtual string MediatorName { get; protected set; } = mediatorName ?? NAME;
    public virtual object? ViewComponent { get; set; } = viewComponent;

    public virtual IList<string> ListNotificationInterests() => [];
    public virtual void HandleNotification(INotification notification) { }
    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}
