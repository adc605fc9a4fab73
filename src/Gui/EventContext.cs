namespace Gui;

public sealed class EventContext(GObject sender, object? data = null)
{
    /// <summary>The object whose listener is running (changes as a click bubbles up).</summary>
    public GObject Sender { get; internal set; } = sender;

    /// <summary>The object the pointer hit first.</summary>
    public GObject Initiator { get; } = sender;

    public object? Data { get; } = data;

    public bool IsPropagationStopped { get; private set; }

    public void StopPropagation() => IsPropagationStopped = true;
}
