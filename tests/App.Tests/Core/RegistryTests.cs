/*
 * Covers what the facade's registries of commands, mediators and proxies hold and what they log or
 * announce. The tests work on the process-wide AppFacade, which CoreTest purges before and after
 * each one, so a first use of Facade makes a new instance. The three registries treat a name
 * already in use differently: commands add up, a mediator is ignored and a proxy is replaced.
 */
using Engine;
using Mvc;

namespace App.Tests.Core;

public class RegistryTests : CoreTest
{
    [Fact]
    public void A_new_facade_holds_only_the_start_up_and_shut_down_commands()
    {
        Assert.True(Facade.HasCommand(NotificationStatics.StartUp, "GameSystems.App.StartUpCommand"));
        Assert.True(Facade.HasCommand(NotificationStatics.ShutDown, "GameSystems.App.ShutDownCommand"));
        // The literal equals the StartUp constant, so the name is held; the answer is false
        // because it holds another command.
        Assert.False(Facade.HasCommand("NotificationStatics_STARTUP", "GameSystems.App.ShutDownCommand"));
        Assert.False(Facade.HasCommand("X", "anything"));
    }

    [Fact]
    public void After_a_purge_the_next_facade_is_new_and_holds_only_the_two_commands()
    {
        var first = Facade;
        first.RegisterCommand<XCommand>("X");
        first.RegisterMediator<FirstMediator>();

        AppFacade.PurgeInstance();
        AppFacade.PurgeInstance(); // with no facade: nothing

        var second = Facade;
        Assert.NotSame(first, second);
        Assert.False(second.HasCommand("X"));
        Assert.False(second.HasMediator(typeof(FirstMediator).FullName!));
        Assert.True(second.HasCommand(NotificationStatics.StartUp));
    }

    [Fact]
    public void A_second_controller_is_refused()
    {
        // Reading the property creates the facade and with it the first controller, which the next
        // line must collide with.
        _ = Facade;
        var error = Assert.Throws<InvalidOperationException>(() => new AppController());
        Assert.Equal("Controller Singleton already constructed!", error.Message);
    }

    [Fact]
    public void A_second_facade_is_refused()
    {
        _ = Facade;
        Assert.Throws<InvalidOperationException>(() => new AppFacade());
    }

    /// <summary>
    /// The overload without a command name throws instead of registering; callers use the generic
    /// or the three-argument form.
    /// </summary>
    [Fact]
    public void A_command_needs_a_command_name() =>
        Assert.Throws<NotImplementedException>(() => Facade.RegisterCommand("X", () => new XCommand()));

    /// <summary>
    /// Pairs an expected error line with the call that causes it. Empty and null names give the
    /// same message, for the generic and the named forms alike.
    /// </summary>
    public static TheoryData<string, Action<AppFacade>> EmptyNames => new()
    {
        { "RegisterCommand err : notificationName is null", f => f.RegisterCommand<XCommand>("") },
        { "RegisterCommand err : notificationName is null", f => f.RegisterCommand(null!, "c", () => new XCommand()) },
        { "RemoveCommand err : notificationName is null", f => f.RemoveCommand<XCommand>("") },
        { "RemoveCommand err : notificationName is null", f => f.RemoveCommand("") },
    };

    [Theory]
    [MemberData(nameof(EmptyNames))]
    public void An_empty_notification_name_logs_an_error_and_changes_nothing(string error, Action<AppFacade> call)
    {
        var facade = Facade;
        call(facade);
        // Compares the whole list, so the call must log exactly one error.
        Assert.Equal([error], Lines(LogType.Error));
        Assert.False(facade.HasCommand(""));
    }

    /// <summary>
    /// Two removals but one error: "X" holds commands, though not this one, and logs a failure,
    /// while "Y" holds none and logs nothing at error level.
    /// </summary>
    [Fact]
    public void Removing_a_command_the_name_does_not_hold_logs_failure_and_keeps_the_others()
    {
        Facade.RegisterCommand<XCommand>("X");

        Facade.RemoveCommand<OtherXCommand>("X");
        Facade.RemoveCommand<OtherXCommand>("Y");

        Assert.Equal([$"RemoveCommand failed! notificationName:X commandName:{typeof(OtherXCommand).FullName}"], Lines(LogType.Error));
        Assert.True(Facade.HasCommand("X", typeof(XCommand).FullName!));
    }

    [Fact]
    public void A_mediator_under_a_held_name_is_ignored_but_still_announced()
    {
        var bodies = new List<object?>();
        var first = new FirstMediator();
        var second = new FirstMediator();
        // Registered first, so that it hears about the two mediators that follow.
        Facade.RegisterMediator(new AnnouncementMediator(bodies));

        Facade.RegisterMediator(first);
        Facade.RegisterMediator(second);
        Facade.SendNotification("X");

        Assert.Same(first, Facade.RetrieveMediator<FirstMediator>());
        // The second mediator is announced although it was not kept; the single journal line below
        // shows that it receives nothing.
        Assert.Equal([first, second], bodies);
        Assert.Equal(["first mediator"], Journal.Lines);
    }

    [Fact]
    public void Removing_a_missing_mediator_announces_none()
    {
        var bodies = new List<object?>();
        Facade.RegisterMediator(new AnnouncementMediator(bodies));
        var mediator = new FirstMediator();
        Facade.RegisterMediator(mediator);
        // Drops the announcement of the registration, leaving just those of the removals.
        bodies.Clear();

        Assert.Same(mediator, Facade.RemoveMediator<FirstMediator>());
        Assert.Null(Facade.RemoveMediator<FirstMediator>());

        // The second removal finds nothing but still sends an announcement, with a null body.
        Assert.Equal([mediator, null], bodies);
    }

    // Hears the mediator announcements; not a BaseMediator, so it can take a list.
    private sealed class AnnouncementMediator(List<object?> bodies) : Mediator("Announcements")
    {
        public override IList<string> ListNotificationInterests() =>
            [NotificationStatics.MediatorRegistered, NotificationStatics.MediatorRemoved];

        public override void HandleNotification(INotification notification)
        {
            // Skips the announcement of its own registration, which would otherwise come first in
            // the list.
            if (notification.Body is not AnnouncementMediator) bodies.Add(notification.Body);
        }
    }

    private sealed class DataProxy : BaseProxy
    {
        public override void OnRegister() => Journal.Add($"register {Data}");
        public override void OnRemove() => Journal.Add($"remove {Data}");
    }

    /// <summary>
    /// The new proxy takes the name and gets OnRegister, while the old one goes without notice:
    /// "remove 1" never appears in the journal.
    /// </summary>
    [Fact]
    public void A_proxy_under_a_held_name_replaces_it_without_OnRemove()
    {
        Facade.RegisterProxy(new DataProxy { Data = 1 });
        Facade.RegisterProxy(new DataProxy { Data = 2 });

        Assert.Equal(2, Facade.RetrieveProxy<DataProxy>()!.Data);
        Assert.Equal(["register 1", "register 2"], Journal.Lines);
    }

    [Fact]
    public void Proxies_are_named_after_their_class_nested_classes_with_a_dot()
    {
        Facade.RegisterProxy<DataProxy>();

        Assert.True(Facade.HasProxy("App.Tests.Core.RegistryTests.DataProxy"));
        Assert.NotNull(Facade.RemoveProxy<DataProxy>());
        Assert.False(Facade.HasProxy<DataProxy>());
    }

    /// <summary>
    /// Takes the registered name of DataProxy while being another class, and derives from Proxy
    /// directly rather than from BaseProxy.
    /// </summary>
    private sealed class ImpostorProxy : Proxy
    {
        public ImpostorProxy() : base("App.Tests.Core.RegistryTests.DataProxy") { }
    }

    /// <summary>
    /// A name that is not held gives null; a held name with an object of another class throws
    /// instead of returning null.
    /// </summary>
    [Fact]
    public void A_typed_retrieval_finds_none_or_fails_on_another_class()
    {
        Assert.Null(Facade.RetrieveProxy<DataProxy>());
        Facade.RegisterProxy(new ImpostorProxy());
        Assert.Throws<InvalidCastException>(() => Facade.RetrieveProxy<DataProxy>());
    }

    /// <summary>
    /// Registering by type demands a BaseProxy, whereas the test above registers an instance of the
    /// same class without trouble.
    /// </summary>
    [Fact]
    public void Registering_a_proxy_class_that_is_no_BaseProxy_fails()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Facade.RegisterProxy(typeof(ImpostorProxy)));
        Assert.Equal("App.Tests.Core.RegistryTests.ImpostorProxyis not subclass of BaseProxy.", error.Message);
    }
}
