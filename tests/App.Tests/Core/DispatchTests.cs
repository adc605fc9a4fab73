/*
 * Fixes the order and the timing in which the facade delivers a notification to commands and
 * mediators. The tests register probes, send a notification and compare the lines the probes left
 * in Journal. CoreTest purges the facade and clears the journal around each test, so the expected
 * lists hold just the lines of that test. Several cases change the registrations while a send is
 * under way.
 */
using Engine;
using Mvc;

namespace App.Tests.Core;

public class DispatchTests : CoreTest
{
    /// <summary>
    /// All commands of one name run together at the place the first of them took. OtherXCommand is
    /// registered after SecondMediator but still runs before it.
    /// </summary>
    [Fact]
    public void Commands_run_at_the_place_of_the_first_command_registration()
    {
        Facade.RegisterMediator<FirstMediator>();
        Facade.RegisterCommand<XCommand>("X");
        Facade.RegisterMediator<SecondMediator>();
        Facade.RegisterCommand<OtherXCommand>("X");

        Facade.SendNotification("X", 1);

        Assert.Equal(["first mediator", "x command 1", "other x command", "second mediator"], Journal.Lines);
    }

    [Fact]
    public void Commands_registered_anew_after_all_were_removed_come_after_every_mediator()
    {
        Facade.RegisterCommand<XCommand>("X");
        Facade.RegisterMediator<FirstMediator>();
        // Removing the last command gives up its place. The next registration takes a new one,
        // behind the two mediators present by then but ahead of ThirdMediator.
        Facade.RemoveCommand<XCommand>("X");
        Facade.RegisterMediator<SecondMediator>();
        Facade.RegisterCommand<XCommand>("X");
        Facade.RegisterMediator<ThirdMediator>();

        Facade.SendNotification("X", 2);

        Assert.Equal(["first mediator", "second mediator", "x command 2", "third mediator"], Journal.Lines);
    }

    [Fact]
    public void Each_notification_makes_fresh_command_objects()
    {
        // Instances is static and keeps entries from earlier tests, so the count has to start from
        // empty.
        XCommand.Instances.Clear();
        Facade.RegisterCommand<XCommand>("X");

        Facade.SendNotification("X");
        Facade.SendNotification("X");

        Assert.Equal(2, XCommand.Instances.Count);
    }

    [Fact]
    public void A_command_registered_twice_runs_twice_and_one_removal_takes_both()
    {
        Facade.RegisterCommand<XCommand>("X");
        Facade.RegisterCommand<XCommand>("X");
        Facade.SendNotification("X", "a");
        Assert.Equal(["x command a", "x command a"], Journal.Lines);

        Facade.RemoveCommand<XCommand>("X");
        Facade.SendNotification("X", "b");

        // Still the two lines of the first send, so "b" reached no command.
        Assert.Equal(2, Journal.Lines.Count);
        Assert.False(Facade.HasCommand("X"));
        // One log line for the call, although it dropped two registrations.
        Assert.Single(Lines(LogType.Log), $"RemoveCommand succeeded! notificationName:X commandName:{typeof(XCommand).FullName}");
    }

    [Fact]
    public void A_notification_nobody_answers_does_nothing_and_logs_nothing()
    {
        Facade.SendNotification("Nobody", 1, "t");
        Assert.Empty(Journal.Lines);
        Assert.Empty(Logs.Entries);
    }

    private sealed class RegistersXCommand : BaseCommand
    {
        public override void Execute(INotification notification)
        {
            Journal.Add("registering");
            AppFacade.GetInstance().RegisterCommand<XCommand>("X");
        }
    }

    /// <summary>
    /// A send works with the commands held when it began, so the XCommand added inside the first
    /// send misses it. The second send adds another XCommand, but just the one from the first send
    /// runs, which is why "x command 2" appears once.
    /// </summary>
    [Fact]
    public void A_command_registered_during_a_dispatch_waits_for_the_next_send()
    {
        Facade.RegisterCommand<RegistersXCommand>("X");

        Facade.SendNotification("X", 1);
        Assert.Equal(["registering"], Journal.Lines);

        Journal.Clear();
        Facade.SendNotification("X", 2);
        Assert.Equal(["registering", "x command 2"], Journal.Lines);
    }

    private sealed class ResendingCommand : BaseCommand
    {
        public override void Execute(INotification notification)
        {
            Journal.Add("outer before");
            SendNotification("Inner", "nested");
            Journal.Add("outer after");
        }
    }

    private sealed class InnerMediator : BaseMediator
    {
        [ReceiveNoti("Inner")]
        private void OnInner(object? body) => Journal.Add($"inner mediator {body}");
    }

    /// <summary>
    /// Sending is synchronous and may nest: the command and the mediator of "Inner" both finish
    /// before SendNotification returns to ResendingCommand, so their lines fall between its two.
    /// </summary>
    [Fact]
    public void A_send_inside_a_command_is_dispatched_completely_before_the_command_goes_on()
    {
        Facade.RegisterCommand<ResendingCommand>("Outer");
        Facade.RegisterCommand<XCommand>("Inner");
        Facade.RegisterMediator<InnerMediator>();

        Facade.SendNotification("Outer");

        Assert.Equal(["outer before", "x command nested", "inner mediator nested", "outer after"], Journal.Lines);
    }

    private sealed class RemovesSecondMediator : BaseMediator
    {
        [ReceiveNoti("X")]
        private void OnX()
        {
            Journal.Add("removing");
            AppFacade.GetInstance().RemoveMediator<SecondMediator>();
        }
    }

    /// <summary>
    /// On the first send SecondMediator is removed before its turn and is called all the same. On
    /// the second it is gone, and the repeated removal of a missing mediator does no harm.
    /// </summary>
    [Fact]
    public void A_mediator_removed_during_a_dispatch_still_receives_it()
    {
        Facade.RegisterMediator<RemovesSecondMediator>();
        Facade.RegisterMediator<SecondMediator>();

        Facade.SendNotification("X");
        Facade.SendNotification("X");

        Assert.Equal(["removing", "second mediator", "removing"], Journal.Lines);
    }

    private sealed class ThrowingCommand : BaseCommand
    {
        public override void Execute(INotification notification) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The exception leaves SendNotification as thrown, because Assert.Throws accepts no wrapper
    /// type. FirstMediator, next in line, is not reached, so the journal stays empty.
    /// </summary>
    [Fact]
    public void An_error_in_a_command_ends_the_dispatch_and_reaches_the_sender()
    {
        Facade.RegisterCommand<ThrowingCommand>("X");
        Facade.RegisterMediator<FirstMediator>();

        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => Facade.SendNotification("X")).Message);
        Assert.Empty(Journal.Lines);
    }

    private sealed class NotACommand;

    /// <summary>
    /// Registration accepts any class; the cast to a command is made when a notification is sent,
    /// so the mistake surfaces there.
    /// </summary>
    [Fact]
    public void A_class_that_is_no_command_fails_when_dispatched()
    {
        Facade.RegisterCommand<NotACommand>("X");
        Assert.Throws<InvalidCastException>(() => Facade.SendNotification("X"));
    }
}
