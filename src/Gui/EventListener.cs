namespace Gui;

/// <summary>A list of handlers for one kind of event on one object (click, change ...).</summary>
public sealed class EventListener
{
    private readonly List<Action<EventContext>> handlers = [];

    public bool IsEmpty => handlers.Count == 0;

    public void Add(Action<EventContext> handler) => handlers.Add(handler);

    public void Add(Action handler) => handlers.Add(_ => handler());

    /// <summary>Replaces every handler with this one.</summary>
    public void Set(Action<EventContext> handler)
    {
        handlers.Clear();
        handlers.Add(handler);
    }

    public void Set(Action handler) => Set(_ => handler());

    public void Remove(Action<EventContext> handler) => handlers.Remove(handler);

    public void Clear() => handlers.Clear();

    public void Call(EventContext context)
    {
        // A handler may change the list (a dialog clears its buttons when it closes).
        foreach (var handler in handlers.ToArray())
        {
            handler(context);
            if (context.IsPropagationStopped) break;
        }
    }
}
