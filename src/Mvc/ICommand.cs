/*
 * The work a controller creates and executes for one notification.
 */
namespace Mvc;

public interface ICommand : INotifier
{
    void Execute(INotification notification);
}
