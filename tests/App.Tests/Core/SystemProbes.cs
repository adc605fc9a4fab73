/*
 * Supplies small commands, proxies and systems for the tests of system registration. Attributes on
 * a system name the commands and proxies wired in for it, and attributes on a command name its
 * notifications. Many of the callbacks write to the shared Journal, some with the state of the
 * facade at that moment. The tests compare these lines exactly, so a changed text or attribute
 * here changes what they must expect.
 */
namespace App.Tests.Core;

/// <summary>
/// Both names lead to the same class, and Execute writes the name it was called with so that the
/// two can be told apart.
/// </summary>
[ReceiveNoti("A")]
[ReceiveNoti("B")]
public sealed class TwoNameCommand : BaseCommand
{
    public override void Execute(Mvc.INotification notification) => Journal.Add($"two-name {notification.Name}");
}

// Declares no notification: a system requiring it registers nothing for it.
public sealed class NamelessCommand : BaseCommand
{
    public override void Execute(Mvc.INotification notification) => Journal.Add("nameless");
}

[RequireCommand(typeof(NamelessCommand))]
public sealed class NamelessOnlySystem : BaseSystem;

public sealed class PlainProxy : BaseProxy
{
    public override void OnRegister() => Journal.Add("plain proxy registered");
    public override void OnRemove() => Journal.Add("plain proxy removed");
}

public sealed class KeptProxy : BaseProxy
{
    public override void OnRegister() => Journal.Add("kept proxy registered");
    public override void OnRemove() => Journal.Add("kept proxy removed");
}

/// <summary>
/// The true on KeptProxy keeps it when the system is removed, while PlainProxy goes with the
/// system.
/// </summary>
[RequireCommand(typeof(TwoNameCommand))]
[RequireCommand(typeof(NamelessCommand))]
[RequireProxy(typeof(PlainProxy))]
[RequireProxy(typeof(KeptProxy), true)]
public sealed class FeatureSystem : BaseSystem
{
    public override void OnRegister(object? param)
    {
        var facade = AppFacade.GetInstance();
        // Asking the facade from inside the callback shows whether the wiring is in place at that
        // time.
        Journal.Add($"feature registered {param} commands:{facade.HasCommand("A")} proxy:{facade.HasProxy<PlainProxy>()}");
    }

    public override void OnRemove()
    {
        var facade = AppFacade.GetInstance();
        Journal.Add($"feature removed commands:{facade.HasCommand("A")} proxy:{facade.HasProxy<PlainProxy>()}");
        base.OnRemove();
    }
}

[RequireCommand(typeof(TwoNameCommand))]
[RequireProxy(typeof(PlainProxy))]
public sealed class NeighbourSystem : BaseSystem;

// Inherits FeatureSystem's class but none of its declarations.
public class BareSystem : BaseSystem;

/// <summary>
/// A system is no BaseProxy, so this requirement is invalid on purpose.
/// </summary>
[RequireProxy(typeof(FeatureSystem))]
public sealed class BadProxySystem : BaseSystem;

public sealed class ChildSystem : BaseSystem
{
    public override void OnRegister(object? param) => Journal.Add($"child registered {param}");
    public override void OnRemove() => Journal.Add("child removed");
}

[RequireCommand(typeof(TwoNameCommand))]
public sealed class ChildWithCommandSystem : BaseSystem;

public sealed class ParentSystem : BaseSystem
{
    public override void OnRegister(object? param)
    {
        RegisterSubSystem<ChildSystem>("from parent");
        RegisterSubSystem<ChildWithCommandSystem>();
    }

    /// <summary>
    /// Looks in the parent's own manager, because the facade does not list the child.
    /// </summary>
    public bool HasChild => systemManager.HasSystem(typeof(ChildSystem));
}

// A system without declarations and without BaseSystem, as a scripted one is.
public sealed class ScriptedLikeSystem : ISystem
{
    public string SystemName => "lua/MainPageSystem";
    public void OnRegister(object? param) => Journal.Add("scripted registered");
    public void OnRemove() => Journal.Add("scripted removed");
}
