/*
 * Base for proxies; unnamed ones share the default name, so registering a second replaces the
 * first.
 */
namespace Mvc;

public class Proxy(string? proxyName = null, object? data = null) : Notifier, IProxy
{
    public const string NAME = "Proxy";

    public virtual string ProxyName { get; protected set; } = proxyName ?? NAME;
    public virtual object? Data { get; set; } = data;

    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}
