/*
 * Maps notification names to command factories and runs the matching command.
 */
namespace Mvc;

public interface IController
{
    void RegisterCommand(string notificationName, Func<ICommand> factory);
    void ExecuteCommand(INotification notification);
    void RemoveCommand(string notificationName);
    bool HasCommand(string notificationName);
}
