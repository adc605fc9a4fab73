/*
 * Keeps a registry of live systems and ties each one's attribute declarations, read through
 * Wiring, to the shared facade. The overloads taking a name or a type end in the one taking an
 * instance, which does the wiring, calls the system and sends a notification. BaseSystem holds its
 * own manager for sub-systems, so removing a parent removes its children through RemoveAll.
 */
using Engine;
using Mvc;

// Systems by name, in registration order. Registering wires the system's declared commands and
// proxies into the facade before its OnRegister; removing unwires them after its OnRemove.
public class SystemManager
{
    private readonly OrderedDictionary<string, ISystem> systems = new();

    private static AppFacade Facade => AppFacade.GetInstance();

    public void RegisterSystem(string? systemName, object? param = null) => RegisterSystem(AppTypes.Find(systemName), param);

    public void RegisterSystem(Type? systemType, object? param = null)
    {
        var name = systemType == null ? "" : ClassName.Of(systemType);
        Debug.Log($"Loading system: {name}");
        // An unknown name arrives here as null, is logged with an empty name and throws, as does a
        // type that isn't an ISystem.
        if (systemType == null || !typeof(ISystem).IsAssignableFrom(systemType)) throw new InvalidOperationException("Not a system.");
        // Checked before the instance is made, so a duplicate never runs its constructor. The
        // instance overload checks again because SystemName can be overridden and differ from the
        // class name.
        if (systems.ContainsKey(name))
        {
            WarnAlreadyThere(name);
            return;
        }
        RegisterSystem((ISystem)Activator.CreateInstance(systemType)!, param);
    }

    public void RegisterSystem(ISystem system, object? param = null)
    {
        if (systems.ContainsKey(system.SystemName))
        {
            WarnAlreadyThere(system.SystemName);
            return;
        }
        _ = Wiring.Proxies(system.GetType()); // a bad declaration fails before anything is registered
        // Entered before OnRegister, so the system can already be found from there and registering
        // it again is ignored.
        systems[system.SystemName] = system;
        RegisterSystemCommand(system);
        RegisterSystemProxy(system);
        system.OnRegister(param);
        // Sent last, so receivers see a system whose commands, proxies and OnRegister are done.
        Facade.SendNotification(NotificationStatics.SystemRegistered, system);
    }

    public void RemoveSystem(string systemName)
    {
        if (systems.TryGetValue(systemName, out var system)) RemoveSystem(system);
        else Debug.Log($"System: {systemName} already unregistered.");
    }

    /// <summary>
    /// Finds a system only if its SystemName equals its class name, which is BaseSystem's default.
    /// </summary>
    public void RemoveSystem(Type systemType) => RemoveSystem(ClassName.Of(systemType));

    public void RemoveSystem(ISystem system)
    {
        // Runs while the system's commands and proxies are still wired, so OnRemove can use them
        // and its commands can still answer SystemRemoved.
        system.OnRemove();
        Facade.SendNotification(NotificationStatics.SystemRemoved, system);
        Debug.Log($"Unloading system: {system.SystemName}");
        RemoveSystemCommand(system);
        RemoveSystemProxy(system);
        systems.Remove(system.SystemName);
    }

    public ISystem? GetSystem(string systemName) => systems.GetValueOrDefault(systemName);

    public bool HasSystem(string systemName) => systems.ContainsKey(systemName);

    public bool HasSystem(Type systemType) => HasSystem(ClassName.Of(systemType));

    // Each system of the copy is removed once, unless something removed it in the meantime.
    public void RemoveAll()
    {
        foreach (var (name, system) in systems.ToArray())
            if (systems.TryGetValue(name, out var held) && ReferenceEquals(held, system)) RemoveSystem(system);
    }

    public void RegisterSystemCommand(ISystem system)
    {
        // A command class with two ReceiveNoti marks is registered twice, once under each name.
        foreach (var command in Wiring.Commands(system.GetType()))
            foreach (var noti in Wiring.Notifications(command))
                Facade.RegisterCommand(noti, command);
    }

    public void RegisterSystemProxy(ISystem system)
    {
        foreach (var require in Wiring.Proxies(system.GetType()))
        {
            var name = ClassName.Of(require.ProxyType);
            // A proxy left by an earlier system, such as one declared with Keep, is reused with
            // its state rather than replaced.
            if (Facade.HasProxy(name)) Debug.Log("Proxy:" + name + " already existed.");
            else Facade.RegisterProxy((IProxy)Activator.CreateInstance(require.ProxyType)!);
        }
    }

    public void RemoveSystemCommand(ISystem system)
    {
        foreach (var command in Wiring.Commands(system.GetType()))
            foreach (var noti in Wiring.Notifications(command))
                Facade.RemoveCommand(noti, command);
    }

    public void RemoveSystemProxy(ISystem system)
    {
        // Kept proxies are skipped, so they stay in the facade for the next system that declares
        // them.
        foreach (var require in Wiring.Proxies(system.GetType()).Where(p => !p.Keep))
        {
            var name = ClassName.Of(require.ProxyType);
            Debug.Log($"RemoveSystemProxy proxyName:{name}");
            var proxy = Facade.RetrieveProxy(name);
            if (proxy != null) Facade.RemoveProxy(proxy.ProxyName);
            else Debug.LogError("Should not happen.Somewhere unloaded the proxy by handy.");
        }
    }

    private static void WarnAlreadyThere(string name) =>
        Debug.LogWarning("SystemManager: system: " + name + " already exist, ignoring system loading.");
}
