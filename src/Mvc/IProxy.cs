/*
 * Named data holder, told when it is registered and removed.
 */
namespace Mvc;

public interface IProxy : INotifier
{
    string ProxyName { get; }
    object? Data { get; set; }
    void OnRegister();
    void OnRemove();
}
