/*
 * Holds the application's proxies by name, one per name, in a single process-wide instance. The
 * constructor claims the instance and then calls InitializeModel.
 */
namespace Mvc;

public class Model : IModel
{
    protected static IModel? instance;
    protected readonly Dictionary<string, IProxy> proxyMap = [];

    public Model()
    {
        if (instance != null) throw new InvalidOperationException("Model Singleton already constructed!");
        instance = this;
        InitializeModel();
    }

    public static IModel GetInstance(Func<IModel> factory) => instance ??= factory();

    protected virtual void InitializeModel() { }

    // A proxy of the same name is replaced without its OnRemove.
    public virtual void RegisterProxy(IProxy proxy)
    {
        proxyMap[proxy.ProxyName] = proxy;
        // Called after storing, so a proxy can already be retrieved by name inside its OnRegister.
        proxy.OnRegister();
    }

    public virtual IProxy? RetrieveProxy(string proxyName) => proxyMap.GetValueOrDefault(proxyName);

    public virtual IProxy? RemoveProxy(string proxyName)
    {
        if (!proxyMap.Remove(proxyName, out var proxy)) return null;
        // By now the name is free, so OnRemove may register a successor under it.
        proxy.OnRemove();
        return proxy;
    }

    public virtual bool HasProxy(string proxyName) => proxyMap.ContainsKey(proxyName);
}
