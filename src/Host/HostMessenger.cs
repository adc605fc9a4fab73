using Engine;

namespace Host;

// Delivers the host's callbacks to scene objects by name, on the main thread and never inside the
// frame that raised them, as the engine does for a real host.
public sealed class HostMessenger : Behaviour
{
    private readonly Queue<(int frame, string target, string method, string text)> queue = new();

    public void Send(string target, string method, string text)
    {
        lock (queue) queue.Enqueue((Time.frameCount, target, method, text));
    }

    public int Pending
    {
        get
        {
            lock (queue) return queue.Count;
        }
    }

    protected override void Update()
    {
        foreach (var (target, method, text) in Due())
        {
            var receiver = GameObject.Find(target);
            if (receiver is null) Debug.LogWarning($"Host message {method} dropped: no object named {target}.");
            else receiver.SendMessage(method, text, SendMessageOptions.DontRequireReceiver);
        }
    }

    private List<(string, string, string)> Due()
    {
        var due = new List<(string, string, string)>();
        lock (queue)
        {
            while (queue.Count > 0 && queue.Peek().frame < Time.frameCount)
            {
                var (_, target, method, text) = queue.Dequeue();
                due.Add((target, method, text));
            }
        }
        return due;
    }
}
