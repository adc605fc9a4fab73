/*
 * Checks how the facade registers and removes systems together with the commands and proxies they
 * declare. Registration logs a loading line, wires the declared classes, calls OnRegister and then
 * sends a notice; removal calls OnRemove and sends its notice first, and takes the wiring away
 * afterwards. The probe classes and SystemWatcher write these stages to the Journal, and the
 * expected lists fix their order. A watcher must be registered before the stage it is to observe,
 * and some tests clear the Journal or Logs so that earlier stages do not count.
 */
using Engine;

namespace App.Tests.Core;

public class SystemTests : CoreTest
{
    /// <summary>
    /// Hears the notices as any mediator would. Its removal line also asks for command A, which
    /// tells whether the commands are still there when the notice is sent.
    /// </summary>
    private sealed class SystemWatcher : BaseMediator
    {
        [ReceiveNoti(NotificationStatics.SystemRegistered)]
        private void OnRegistered(ISystem system) => Journal.Add($"registered notice {system.SystemName}");

        [ReceiveNoti(NotificationStatics.SystemRemoved)]
        private void OnRemoved(ISystem system) =>
            Journal.Add($"removed notice {system.SystemName} commands:{AppFacade.GetInstance().HasCommand("A")}");
    }

    private const string Feature = "App.Tests.Core.FeatureSystem";

    [Fact]
    public void Registering_wires_commands_and_proxies_before_OnRegister_and_announces_last()
    {
        Facade.RegisterMediator<SystemWatcher>();

        // The p is handed through to OnRegister. Both proxies are registered before it, and it
        // already sees its command and its proxy.
        Facade.RegisterSystem<FeatureSystem>("p");

        Assert.Equal(["plain proxy registered", "kept proxy registered", "feature registered p commands:True proxy:True",
            $"registered notice {Feature}"], Journal.Lines);
        Assert.True(Facade.HasSystem(Feature));
        Assert.IsType<FeatureSystem>(Facade.RetrieveSystem<FeatureSystem>());
        Assert.Equal([$"Loading system: {Feature}"], Lines(LogType.Log));
    }

    [Fact]
    public void A_command_with_two_names_answers_both_until_its_system_goes()
    {
        Facade.RegisterSystem<FeatureSystem>();
        Facade.SendNotification("A");
        Facade.SendNotification("B");
        Facade.RemoveSystem<FeatureSystem>();
        Facade.SendNotification("A");
        Facade.SendNotification("B");

        // The filter drops the lines FeatureSystem writes itself. Two lines for four sends show
        // that the second pair reached nothing.
        Assert.Equal(["two-name A", "two-name B"], Journal.Lines.Where(l => l.StartsWith("two-name")));
        Assert.False(Facade.HasCommand("A"));
        Assert.False(Facade.HasCommand("B"));
    }

    [Fact]
    public void A_required_command_that_declares_no_name_is_never_registered()
    {
        Facade.RegisterSystem<NamelessOnlySystem>();
        Facade.RemoveSystem<NamelessOnlySystem>();

        // Anything registered would have been removed with a "RemoveCommand succeeded!" line.
        Assert.Equal(["Loading system: App.Tests.Core.NamelessOnlySystem", "Unloading system: App.Tests.Core.NamelessOnlySystem"],
            Logs.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Removing_runs_OnRemove_and_the_notice_while_the_wiring_is_still_there()
    {
        Facade.RegisterSystem<FeatureSystem>();
        Facade.RegisterMediator<SystemWatcher>();
        // Registration has written its own lines by now; clearing both stores leaves the removal
        // alone.
        Journal.Clear();
        Logs.Clear();

        Facade.RemoveSystem(Feature);

        Assert.Equal(["feature removed commands:True proxy:True", $"removed notice {Feature} commands:True", "plain proxy removed"], Journal.Lines);
        // One command class gives two lines, one for each of its names. The commands go before the
        // proxy, and KeptProxy has no line because of its keep flag.
        Assert.Equal([
            $"Unloading system: {Feature}",
            $"RemoveCommand succeeded! notificationName:A commandName:{typeof(TwoNameCommand).FullName}",
            $"RemoveCommand succeeded! notificationName:B commandName:{typeof(TwoNameCommand).FullName}",
            "RemoveSystemProxy proxyName:App.Tests.Core.PlainProxy",
        ], Lines(LogType.Log));
        Assert.False(Facade.HasSystem(Feature));
    }

    [Fact]
    public void Registering_a_system_twice_warns_and_registers_once()
    {
        Facade.RegisterMediator<SystemWatcher>();

        Facade.RegisterSystem<FeatureSystem>();
        // The generic call and the Type call meet in the same check. The loading line is written
        // before that check and so appears twice, while OnRegister and the notice run once.
        Facade.RegisterSystem(typeof(FeatureSystem));

        Assert.Single(Journal.Lines, l => l.StartsWith("feature registered"));
        Assert.Single(Journal.Lines, l => l.StartsWith("registered notice"));
        Assert.Equal([$"Loading system: {Feature}", $"Loading system: {Feature}"], Lines(LogType.Log).Where(l => l.StartsWith("Loading")));
        Assert.Equal([$"SystemManager: system: {Feature} already exist, ignoring system loading."], Lines(LogType.Warning));
    }

    [Fact]
    public void The_keep_flag_keeps_the_proxy_and_its_data_for_the_next_registration()
    {
        Facade.RegisterSystem<FeatureSystem>();
        var kept = Facade.RetrieveProxy<KeptProxy>()!;
        // Data set by hand shows that the same object survives with its content, and not just a
        // proxy of the same name.
        kept.Data = "saved";

        Facade.RemoveSystem<FeatureSystem>();
        Assert.Same(kept, Facade.RetrieveProxy<KeptProxy>());
        Assert.False(Facade.HasProxy<PlainProxy>());

        Logs.Clear();
        Facade.RegisterSystem<FeatureSystem>();

        Assert.Same(kept, Facade.RetrieveProxy<KeptProxy>());
        Assert.Equal("saved", kept.Data);
        Assert.Contains("Proxy:App.Tests.Core.KeptProxy already existed.", Lines(LogType.Log));
        // One line for two registrations: the second finds the proxy there and does not call its
        // OnRegister again.
        Assert.Single(Journal.Lines, "kept proxy registered");
    }

    [Fact]
    public void A_shared_proxy_that_is_not_kept_goes_with_the_first_system_and_so_do_shared_commands()
    {
        Facade.RegisterSystem<FeatureSystem>();
        Facade.RegisterSystem<NeighbourSystem>();
        Facade.SendNotification("A");
        // Each system registers TwoNameCommand for A on its own account, so a single send is
        // answered twice.
        Assert.Equal(2, Journal.Lines.Count(l => l == "two-name A"));

        Facade.RemoveSystem<NeighbourSystem>();
        Facade.SendNotification("A");

        Assert.False(Facade.HasProxy<PlainProxy>());
        // The count stays at 2 although A was sent again: removing one system took away the
        // commands of both, and PlainProxy too, while FeatureSystem itself was never removed.
        Assert.Equal(2, Journal.Lines.Count(l => l == "two-name A"));
    }

    [Fact]
    public void A_proxy_removed_by_hand_is_reported_and_the_system_still_goes()
    {
        Facade.RegisterSystem<FeatureSystem>();
        // FeatureSystem still counts on this proxy, so its removal finds it gone, logs an error
        // and carries on.
        Facade.RemoveProxy<PlainProxy>();

        Facade.RemoveSystem<FeatureSystem>();

        Assert.Equal(["Should not happen.Somewhere unloaded the proxy by handy."], Lines(LogType.Error));
        Assert.False(Facade.HasSystem(Feature));
    }

    [Fact]
    public void Removing_an_unregistered_system_only_logs()
    {
        Facade.RemoveSystem<FeatureSystem>();
        Assert.Equal([$"System: {Feature} already unregistered."], Lines(LogType.Log));
    }

    /// <summary>
    /// Pairs the expected loading line with the call that must fail. A type that is no system still
    /// has a name to log, while an unknown class name leaves the place after the colon empty.
    /// </summary>
    public static TheoryData<string, Action<AppFacade>> NotSystems => new()
    {
        { "Loading system: App.Tests.Core.PlainProxy", f => f.RegisterSystem(typeof(PlainProxy)) },
        { "Loading system: ", f => f.RegisterSystem("No.Such.System") },
    };

    [Theory]
    [MemberData(nameof(NotSystems))]
    public void A_class_that_is_no_system_is_refused_after_the_loading_line(string loading, Action<AppFacade> register)
    {
        // Fetching the facade outside the lambda leaves only the registration under Assert.Throws.
        var facade = Facade;
        var error = Assert.Throws<InvalidOperationException>(() => register(facade));
        Assert.Equal("Not a system.", error.Message);
        Assert.Equal([loading], Lines(LogType.Log));
    }

    [Fact]
    public void A_system_registers_by_its_class_name()
    {
        // The class is looked up by its name, so the test assembly is made known to AppTypes
        // before the string is used.
        AppTypes.AddAssembly(typeof(SystemTests).Assembly);
        Facade.RegisterSystem(Feature, 5);
        Assert.Contains("feature registered 5 commands:True proxy:True", Journal.Lines);
    }

    [Fact]
    public void Declarations_are_not_inherited()
    {
        // BareSystem carries no attributes, so no command is wired and no probe writes a line.
        Facade.RegisterSystem<BareSystem>();
        Assert.False(Facade.HasCommand("A"));
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void A_required_proxy_that_is_no_BaseProxy_fails_before_anything_is_registered()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Facade.RegisterSystem<BadProxySystem>());
        Assert.Equal("App.Tests.Core.FeatureSystemis not subclass of BaseProxy.", error.Message);
        // The exception leaves no half-registered system behind under this name.
        Assert.False(Facade.HasSystem("App.Tests.Core.BadProxySystem"));
    }

    [Fact]
    public void Sub_systems_are_wired_like_systems_but_held_by_their_parent()
    {
        Facade.RegisterMediator<SystemWatcher>();

        Facade.RegisterSystem<ParentSystem>();
        var parent = Facade.RetrieveSystem<ParentSystem>()!;

        // The child is found through the parent and not through the facade, yet command A,
        // required by the other child, is registered with the facade.
        Assert.True(parent.HasChild);
        Assert.False(Facade.HasSystem("App.Tests.Core.ChildSystem"));
        Assert.True(Facade.HasCommand("A"));
        // The children register inside the parent's OnRegister, so their notices come before the
        // parent's. ChildWithCommandSystem has no OnRegister of its own and shows only by its
        // notice.
        Assert.Equal(["child registered from parent", "registered notice App.Tests.Core.ChildSystem",
            "registered notice App.Tests.Core.ChildWithCommandSystem", "registered notice App.Tests.Core.ParentSystem"], Journal.Lines);

        Journal.Clear();
        Facade.RemoveSystem<ParentSystem>();

        // Removing the parent removes its children as well, and command A goes with the child that
        // required it.
        Assert.False(parent.HasChild);
        Assert.False(Facade.HasCommand("A"));
        Assert.Equal("child removed", Journal.Lines[0]);
    }

    [Fact]
    public void A_system_without_declarations_registers_and_goes_with_only_its_own_calls_and_the_notices()
    {
        Facade.RegisterMediator<SystemWatcher>();

        Facade.RegisterSystem(new ScriptedLikeSystem());
        Assert.Same(Facade.RetrieveSystem("lua/MainPageSystem"), Facade.RetrieveSystem("lua/MainPageSystem"));
        Facade.RemoveSystem("lua/MainPageSystem");

        // The removal line reports False because nothing in this test registers A.
        Assert.Equal(["scripted registered", "registered notice lua/MainPageSystem",
            "scripted removed", "removed notice lua/MainPageSystem commands:False"], Journal.Lines);
    }

    [Fact]
    public void Tear_down_announces_each_system_removal_while_mediators_are_there_and_sends_no_mediator_notice()
    {
        Facade.RegisterMediator<SystemWatcher>();
        Facade.RegisterMediator<MediatorNoticeWatcher>();
        Facade.RegisterSystem<FeatureSystem>();
        Facade.RegisterSystem<NeighbourSystem>();
        Journal.Clear();

        AppFacade.PurgeInstance();

        // FeatureSystem goes first and takes command A and PlainProxy with it, so the notice for
        // NeighbourSystem already reports False. KeptProxy outlives its system and goes at the
        // end.
        Assert.Equal([
            "feature removed commands:True proxy:True",
            $"removed notice {Feature} commands:True",
            "plain proxy removed",
            "removed notice App.Tests.Core.NeighbourSystem commands:False",
            "kept proxy removed",
        ], Journal.Lines);
        Assert.Contains("RemoveAllProxies", Lines(LogType.Log));
        Assert.Contains("RemoveAllCommands", Lines(LogType.Log));
    }

    /// <summary>
    /// Would write a line if the tear-down announced the removal of a mediator; the exact list in
    /// the test above has none.
    /// </summary>
    private sealed class MediatorNoticeWatcher : BaseMediator
    {
        [ReceiveNoti(NotificationStatics.MediatorRemoved)]
        private void OnRemoved() => Journal.Add("mediator removed notice");
    }
}
