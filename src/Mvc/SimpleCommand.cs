/*
 * Base command that does nothing until Execute is overridden.
 */
namespace Mvc;

public class SimpleCommand : Notifier, ICommand
{
    public virtual void Execute(INotification notification) { }
}
