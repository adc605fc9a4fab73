namespace Engine;

// An engine operation that completes over frames (a scene load, an HTTP request); routines can yield it.
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? completedHandlers;

    public bool isDone { get; private set; }
    public float progress { get; protected set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    // A handler added after completion runs at once.
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void SetProgress(float value) => progress = value;

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Core.Guarded.Run(() => ((Action<AsyncOperation>)h)(this));
    }
}
