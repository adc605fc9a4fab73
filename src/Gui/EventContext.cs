namespace Gui;

public sealed class EventContext(GObject sender, object? data = null)
{
    /// <summary>The object whose listener is running (changes as a click bubbles up).</summary>
    public GObject Sender { get; internal set; } = sender;

    /// <summary>The object the pointer hit first.</summary>
    public GObject Initiator { get; } = sender;

    public object? Data { get; } = data;

    /// <summary>The touch behind a touch event, or none for a click.</summary>
    public InputEvent? InputEvent => Data as InputEvent;

    public bool IsPropagationStopped { get; private set; }

    internal bool TouchCaptured { get; private set; }

    /// <summary>From a touch-begin handler: the sender keeps getting this touch's moves and its end, wherever it goes.</summary>
    public void CaptureTouch() => TouchCaptured = true;

    internal void ResetCapture() => TouchCaptured = false;

    public void StopPropagation() => IsPropagationStopped = true;
}
