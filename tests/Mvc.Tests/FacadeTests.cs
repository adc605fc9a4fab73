/*
 * Checks the facade as the entry point to the framework: how it is built, and how commands,
 * mediators and proxies are registered, reached and removed through it. Facade, model, view and
 * controller are single instances, so each test must begin with all of them cleared. Tests then
 * obtain a facade through GetInstance, register recorders that write to a shared list, and compare
 * that list with the expected order of events.
 */
using Mvc;

namespace Mvc.Tests;

public class FacadeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the singletons are cleared both before and
    /// after every one.
    /// </summary>
    public FacadeTests() => FrameworkReset.All();
    public void Dispose() => FrameworkReset.All();

    /// <summary>
    /// Logs each initialisation step before handing on to the base class, so the list shows the
    /// order in which the constructor calls them.
    /// </summary>
    private sealed class OrderFacade : Facade
    {
        // Static because the base constructor runs the initialisers before this class's fields are set.
        public static readonly List<string> Log = [];
        protected override void InitializeModel() { Log.Add("model"); base.InitializeModel(); }
        protected override void InitializeController() { Log.Add("controller"); base.InitializeController(); }
        protected override void InitializeView() { Log.Add("view"); base.InitializeView(); }
    }

    [Fact]
    public void Construction_initialises_model_controller_and_view_in_that_order()
    {
        // The list is static and outlives the instance, so it is emptied before use.
        OrderFacade.Log.Clear();
        _ = new OrderFacade();
        Assert.Equal(["model", "controller", "view"], OrderFacade.Log);
    }

    [Fact]
    public void GetInstance_makes_the_facade_once()
    {
        // Counts how often a factory runs; the second one must not be called, because an instance
        // already exists.
        var made = 0;
        var first = Facade.GetInstance(() => { made++; return new Facade(); });
        var second = Facade.GetInstance(() => { made++; return new Facade(); });
        Assert.Same(first, second);
        Assert.Equal(1, made);
    }

    public static TheoryData<string, Func<object>> SecondConstructions => new()
    {
        { "Facade", () => new Facade() },
        { "Model", () => new Model() },
        { "View", () => new View() },
        { "Controller", () => new Controller() },
    };

    [Theory]
    [MemberData(nameof(SecondConstructions))]
    public void A_second_construction_is_refused(string what, Func<object> construct)
    {
        // The first call succeeds only because the singletons were cleared; it leaves the instance
        // that makes the second one throw.
        construct();
        var error = Assert.Throws<InvalidOperationException>(construct);
        Assert.Equal($"{what} Singleton already constructed!", error.Message);
    }

    /// <summary>
    /// The list is static because a send creates its own command object, which the test never
    /// holds.
    /// </summary>
    private sealed class CountingCommand : SimpleCommand
    {
        public static readonly List<INotification> Seen = [];
        public override void Execute(INotification notification) => Seen.Add(notification);
    }

    [Fact]
    public void A_send_reaches_a_fresh_command_and_the_interested_mediators_in_registration_order()
    {
        var log = new List<string>();
        var facade = Facade.GetInstance(() => new Facade());
        facade.RegisterMediator(new RecordingMediator("Before", log, "X"));
        // The factory logs when it runs. Its entry must come after both registrations and after
        // Before:X, so the command is made on sending and not on registering.
        facade.RegisterCommand("X", () => { log.Add("command"); return new CountingCommand(); });
        facade.RegisterMediator(new RecordingMediator("After", log, "X"));
        CountingCommand.Seen.Clear();

        facade.SendNotification("X", 42, "kind");

        // A command takes its place among the observers by when it was registered, here between
        // the two mediators.
        Assert.Equal(["Before:registered", "After:registered", "Before:X", "command", "After:X"], log);
        var note = Assert.Single(CountingCommand.Seen);
        Assert.Equal(("X", (object?)42, "kind"), (note.Name, note.Body, note.Type));
    }

    [Fact]
    public void Removing_a_command_removes_its_observer()
    {
        var facade = Facade.GetInstance(() => new Facade());
        // Other tests use the same static list, and FrameworkReset does not empty it.
        CountingCommand.Seen.Clear();
        facade.RegisterCommand("X", () => new CountingCommand());
        Assert.True(facade.HasCommand("X"));

        facade.RemoveCommand("X");
        // Sending a name that no longer has an observer must pass quietly, without reaching the
        // command.
        facade.SendNotification("X");

        Assert.False(facade.HasCommand("X"));
        Assert.Empty(CountingCommand.Seen);
    }

    /// <summary>
    /// Both proxies in the test share a name, so the hash code tells their log entries apart.
    /// </summary>
    private sealed class NamedProxy(string name, List<string> log) : Proxy(name)
    {
        public override void OnRegister() => log.Add($"{GetHashCode()}:register");
        public override void OnRemove() => log.Add($"{GetHashCode()}:remove");
    }

    [Fact]
    public void A_proxy_of_a_held_name_replaces_it_without_OnRemove()
    {
        var log = new List<string>();
        var facade = Facade.GetInstance(() => new Facade());
        var first = new NamedProxy("P", log);
        var second = new NamedProxy("P", log);

        facade.RegisterProxy(first);
        facade.RegisterProxy(second);
        Assert.Same(second, facade.RetrieveProxy("P"));
        Assert.Same(second, facade.RemoveProxy("P"));

        // The first proxy has no remove entry: being replaced does not notify it, so it cannot
        // rely on OnRemove for cleaning up.
        Assert.Equal([$"{first.GetHashCode()}:register", $"{second.GetHashCode()}:register", $"{second.GetHashCode()}:remove"], log);
        Assert.Null(facade.RemoveProxy("P"));
        // Names are case-sensitive, and P has been removed by now as well.
        Assert.False(facade.HasProxy("p"));
    }

    [Fact]
    public void Notifiers_send_through_the_single_facade()
    {
        var log = new List<string>();
        var facade = Facade.GetInstance(() => new Facade());
        facade.RegisterMediator(new RecordingMediator("M", log, "FromProxy"));

        // This proxy is never registered, yet its notification arrives, because it sends through
        // the facade instance made above.
        new Proxy("P").SendNotification("FromProxy");

        Assert.Equal(["M:registered", "M:FromProxy"], log);
    }
}
