/*
 * Runs an enumerator as a routine that can pause, keeping nested enumerators on a stack with the
 * innermost on top. Step advances the top one until it yields something to wait for, then records
 * the kind of wait and when it may end, for the scheduler to read. A routine waiting on another is
 * listed in that one's waiters and is stepped directly when it ends.
 */
using System.Collections;

namespace Engine;

// The handle of a started step routine; yield it to wait until that routine ends.
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { None, Frame, Seconds, EndOfFrame, FixedStep, Operation, Routine }

    private readonly Stack<IEnumerator> stack = new();
    private readonly IEnumerator root;
    private List<Coroutine>? waiters;

    internal Coroutine(IEnumerator root, Behaviour? owner)
    {
        this.root = root;
        this.owner = owner;
        stack.Push(root);
    }

    internal readonly Behaviour? owner;
    internal Wait wait;
    internal int readyFrame;
    internal double until;
    internal AsyncOperation? operation;

    public bool isDone { get; private set; }

    internal bool Runs(IEnumerator e) => ReferenceEquals(root, e);

    internal void Stop()
    {
        if (isDone) return;
        // Routines waiting on a stopped one are dropped from its list and not stepped.
        End(resumeWaiters: false);
    }

    private void End(bool resumeWaiters)
    {
        isDone = true;
        stack.Clear();
        wait = Wait.None;
        owner?.routines?.Remove(this);
        // The list is detached before any waiter runs, since a waiter's step can run arbitrary
        // code. That code may also stop other waiters, hence the check on each.
        var toResume = waiters;
        waiters = null;
        if (!resumeWaiters || toResume is null) return;
        foreach (var w in toResume)
            if (!w.isDone && w.wait == Wait.Routine) w.Step();
    }

    // Runs the routine up to its next wait: nested enumerators run at once, finished ones hand back to their parent.
    internal void Step()
    {
        var clock = World.Current.Clock;
        wait = Wait.None;
        while (!isDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole routine, parents on the stack included, but its
                // waiters still go on.
                Debug.LogException(e);
                End(resumeWaiters: true);
                return;
            }
            // The code just run may have stopped this very routine, which empties the stack;
            // popping it below would then throw.
            if (isDone) return;
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    End(resumeWaiters: true);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    wait = Wait.Seconds;
                    until = clock.time + w.seconds;
                    // Even a wait of 0 seconds is marked for the next frame. A wait of 0.5 yielded
                    // in frame 7 at time 2 gives until 2.5 and readyFrame 8.
                    readyFrame = clock.frameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    wait = Wait.EndOfFrame;
                    // A routine already resumed in the end-of-frame pass waits for the next
                    // frame's pass; otherwise it would be ready again in the same one. The
                    // fixed-step case follows the same rule.
                    readyFrame = World.Current.Coroutines.InEndOfFrame ? clock.frameCount + 1 : clock.frameCount;
                    return;
                case WaitForFixedUpdate:
                    wait = Wait.FixedStep;
                    readyFrame = clock.inFixedStep ? clock.frameCount + 1 : clock.frameCount;
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    wait = Wait.Operation;
                    operation = op;
                    return;
                case Coroutine c:
                    if (c.isDone) continue;
                    wait = Wait.Routine;
                    (c.waiters ??= new()).Add(this);
                    return;
                // A CustomYieldInstruction lands here too: while keepWaiting is true its null
                // Current reaches the default case and costs a frame, and once false it is popped
                // and the parent goes on.
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    wait = Wait.Frame;
                    readyFrame = clock.frameCount + 1;
                    return;
            }
        }
    }
}
