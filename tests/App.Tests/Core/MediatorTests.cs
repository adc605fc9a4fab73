/*
 * Pins down how BaseMediator finds and calls methods marked with ReceiveNoti, how it is named, and
 * when a UI mediator is disposed. Handlers is the main probe: it mixes visibilities, a method with
 * two names and a base class with a handler of its own. Results are read from Journal after
 * sending through the facade.
 */
namespace App.Tests.Core;

public class MediatorTests : CoreTest
{
    private class HandlerBase : BaseMediator
    {
        [ReceiveNoti("A")]
        protected void InheritedOnA() => Journal.Add("inherited");
    }

    private sealed class Handlers : HandlerBase
    {
        [ReceiveNoti("B")]
        [ReceiveNoti("A")]
        public void OnBoth() => Journal.Add("both");

        [ReceiveNoti("A")]
        private void WithBody(object? body) => Journal.Add($"body {body ?? "none"}");

        [ReceiveNoti("C")]
        internal void OnC() => Journal.Add("c");
    }

    [Fact]
    public void Interests_are_the_names_in_the_order_first_declared()
    {
        // OnBoth comes first and lists B before A, so B leads; A on WithBody is a repeat and adds
        // nothing.
        Assert.Equal(["B", "A", "C"], new Handlers().ListNotificationInterests());
    }

    [Fact]
    public void Handlers_run_in_declaration_order_and_one_parameter_receives_the_body()
    {
        Facade.RegisterMediator<Handlers>();

        Facade.SendNotification("A", 7);
        Facade.SendNotification("B");
        Facade.SendNotification("A");

        // "A" with 7 gives the first two lines, "B" the third, and "A" without a body the last
        // two, where WithBody receives null.
        Assert.Equal(["both", "body 7", "both", "both", "body none"], Journal.Lines);
    }

    [Fact]
    public void Handlers_declared_in_a_base_class_are_not_found()
    {
        Facade.RegisterMediator<Handlers>();
        Facade.SendNotification("A");
        Assert.DoesNotContain("inherited", Journal.Lines);
    }

    [Fact]
    public void A_mediator_is_named_after_its_class()
    {
        Assert.Equal("App.Tests.Core.MediatorTests.Handlers", new Handlers().MediatorName);
    }

    private sealed class ThrowingHandler : BaseMediator
    {
        [ReceiveNoti("A")]
        private void OnA() => throw new ArgumentException("bad");
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException, so a TargetInvocationException from a
    /// reflective call would fail.
    /// </summary>
    [Fact]
    public void An_error_in_a_handler_reaches_the_sender_unwrapped()
    {
        Facade.RegisterMediator<ThrowingHandler>();
        Assert.Equal("bad", Assert.Throws<ArgumentException>(() => Facade.SendNotification("A")).Message);
    }

    private sealed class ScreenMediator : BaseUIMediator;

    [Fact]
    public void A_UI_mediator_is_disposed_once_removed()
    {
        var mediator = new ScreenMediator();
        Facade.RegisterMediator(mediator);
        Assert.False(mediator.Disposed);

        Facade.RemoveMediator<ScreenMediator>();
        Assert.True(mediator.Disposed);
    }
}
