/*
 * Checks how the view delivers notifications to observers and mediators, including changes made
 * while a delivery is running. Each test registers recorders that write to one list, sends
 * notifications by name and compares the list with the expected order. The rule behind several
 * tests is that a notify works on the observers present when it began: removals and additions take
 * effect from the next one. Mediators are observers too, registered for each name they list as an
 * interest.
 */
using Mvc;

namespace Mvc.Tests;

public class ViewTests : IDisposable
{
    private readonly View view;
    private readonly List<string> log = [];

    public ViewTests()
    {
        // The reset must come first, since constructing a second view while one is held throws.
        FrameworkReset.All();
        view = new View();
    }

    public void Dispose() => FrameworkReset.All();

    /// <summary>
    /// The context is the key by which RemoveObserver finds an observer, so tests that never remove
    /// one pass a throwaway object.
    /// </summary>
    private Observer Recorder(string label, object context) => new(n => log.Add($"{label}:{n.Name}"), context);

    [Fact]
    public void Observers_are_called_in_registration_order()
    {
        view.RegisterObserver("X", Recorder("a", new object()));
        // Registered between the others under another name, so it must neither be called nor
        // disturb their order.
        view.RegisterObserver("Y", Recorder("y", new object()));
        view.RegisterObserver("X", Recorder("b", new object()));
        view.RegisterObserver("X", Recorder("c", new object()));

        view.NotifyObservers(new Notification("X"));

        Assert.Equal(["a:X", "b:X", "c:X"], log);
    }

    [Fact]
    public void A_notification_without_observers_does_nothing()
    {
        // Covers two cases: a name that never had an observer, and one whose only observer has
        // been removed.
        var context = new object();
        view.RegisterObserver("somebody", Recorder("a", context));
        view.RemoveObserver("somebody", context);
        view.RegisterObserver("other", Recorder("o", new object()));

        view.NotifyObservers(new Notification("nobody"));
        view.NotifyObservers(new Notification("somebody"));

        Assert.Empty(log);
    }

    [Fact]
    public void Removing_an_observer_during_a_notify_still_lets_it_receive_that_notify()
    {
        var contextB = new object();
        // The first observer removes the second in the middle of a notify. The first notify still
        // reaches both, giving a and b, and the second reaches only a.
        view.RegisterObserver("X", new Observer(_ => { log.Add("a"); view.RemoveObserver("X", contextB); }, new object()));
        view.RegisterObserver("X", new Observer(_ => log.Add("b"), contextB));

        view.NotifyObservers(new Notification("X"));
        view.NotifyObservers(new Notification("X"));

        Assert.Equal(["a", "b", "a"], log);
    }

    [Fact]
    public void An_observer_added_during_a_notify_waits_for_the_next_one()
    {
        // Each call adds one more late observer. The first notify logs only a; the second logs a
        // and the observer added by the first, while the one it adds itself is not called.
        view.RegisterObserver("X", new Observer(_ => { log.Add("a"); view.RegisterObserver("X", Recorder("late", new object())); }, new object()));

        view.NotifyObservers(new Notification("X"));
        Assert.Equal(["a"], log);

        view.NotifyObservers(new Notification("X"));
        Assert.Equal(["a", "a", "late:X"], log);
    }

    [Fact]
    public void Removing_by_context_takes_only_the_first_match_and_drops_an_empty_name()
    {
        var context = new object();
        view.RegisterObserver("X", Recorder("first", context));
        view.RegisterObserver("X", Recorder("second", context));

        // Both observers share the context, so one removal takes away first and leaves second in
        // place.
        view.RemoveObserver("X", context);
        view.NotifyObservers(new Notification("X"));
        Assert.Equal(["second:X"], log);

        // Takes away the last observer of X. Registering under that name must then work as for a
        // new one.
        view.RemoveObserver("X", context);
        view.RegisterObserver("X", Recorder("again", new object()));
        view.NotifyObservers(new Notification("X"));
        Assert.Equal(["second:X", "again:X"], log);
    }

    [Fact]
    public void A_mediator_under_a_held_name_is_ignored()
    {
        var first = new RecordingMediator("M", log, "X");
        var second = new RecordingMediator("M", log, "X");

        view.RegisterMediator(first);
        // The second mediator is neither registered nor told, so M:registered and M:X appear once
        // each, and the first stays in place.
        view.RegisterMediator(second);
        view.NotifyObservers(new Notification("X"));

        Assert.Same(first, view.RetrieveMediator("M"));
        Assert.Equal(["M:registered", "M:X"], log);
    }

    [Fact]
    public void Removing_a_mediator_drops_its_observers_then_runs_OnRemove()
    {
        // Two interests mean two observers, and one removal by name must drop both.
        var mediator = new RecordingMediator("M", log, "X", "Y");
        view.RegisterMediator(mediator);

        Assert.Same(mediator, view.RemoveMediator("M"));
        view.NotifyObservers(new Notification("X"));
        view.NotifyObservers(new Notification("Y"));

        // Neither X nor Y reaches the mediator any more, and OnRemove ran once.
        Assert.Equal(["M:registered", "M:removed"], log);
        Assert.False(view.HasMediator("M"));
        // Removing a name that is not held gives null instead of throwing.
        Assert.Null(view.RemoveMediator("M"));
    }

    [Fact]
    public void A_mediator_removed_during_a_notify_still_receives_it()
    {
        var first = new RecordingMediator("A", log, "X");
        // Handling X in A removes B before B's turn comes in the same notify.
        first.OnHandle = _ => view.RemoveMediator("B");
        view.RegisterMediator(first);
        view.RegisterMediator(new RecordingMediator("B", log, "X"));

        view.NotifyObservers(new Notification("X"));

        // B:removed stands before B:X, so a mediator may be asked to handle a notification after
        // its OnRemove has run.
        Assert.Equal(["A:registered", "B:registered", "A:X", "B:removed", "B:X"], log);
    }
}
