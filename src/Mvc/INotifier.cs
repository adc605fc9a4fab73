/*
 * The sending side that commands, proxies and mediators share.
 */
namespace Mvc;

public interface INotifier
{
    void SendNotification(string name, object? body = null, string? type = null);
}
