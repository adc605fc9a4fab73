/*
 * Registry of proxies by name, answering null for unknown names.
 */
namespace Mvc;

public interface IModel
{
    void RegisterProxy(IProxy proxy);
    IProxy? RetrieveProxy(string proxyName);
    IProxy? RemoveProxy(string proxyName);
    bool HasProxy(string proxyName);
}
