/*
 * Adds a typed accessor, a reset and a bulk removal of proxies, over copied names, to the
 * framework's model singleton.
 */
using Engine;
using Mvc;

public class AppModel : Model
{
    public static AppModel GetInstance(Func<AppModel> factory) => (AppModel)Model.GetInstance(factory);

    public static void PurgeInstance() => instance = null;

    public void RemoveAllProxies()
    {
        Debug.Log("RemoveAllProxies");
        foreach (var name in proxyMap.Keys.ToArray()) RemoveProxy(name);
    }
}
