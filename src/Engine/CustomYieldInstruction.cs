using System.Collections;

namespace Engine;

// A wait defined by a condition; the runner asks keepWaiting once a frame (first at the yield).
// Any IEnumerator whose MoveNext reports "still running" works the same way.
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public virtual void Reset() { }
}
