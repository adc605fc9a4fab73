/*
 * Runs coroutines from their start to their end. Start steps a routine at once, up to its first
 * wait; later each Resume method stores the clock and steps the routines whose kind of wait is due
 * at that point of the frame. Finished routines stay in the running list until the next Resume
 * drops them.
 */
using System.Collections;

namespace Engine.Core;

// Resumes step routines at their waits: frame waits after Update, end-of-frame waits after drawing.
internal sealed class CoroutineScheduler
{
    private List<Coroutine> running = new();
    private List<Coroutine> spare = new();

    // The tests of which routines are due, made once: a lambda over the clock would be garbage three times a frame.
    private Clock? clock;
    private readonly Func<Coroutine, bool> frameDue;
    private readonly Func<Coroutine, bool> fixedDue;
    private readonly Func<Coroutine, bool> endOfFrameDue;

    public CoroutineScheduler()
    {
        // A wait in seconds needs both its frame and its time, so one whose time is already up
        // still holds until readyFrame. Operations look at isDone alone, and the other waits
        // belong to the two tests below.
        frameDue = c => c.wait switch
        {
            Coroutine.Wait.Frame => clock!.frameCount >= c.readyFrame,
            Coroutine.Wait.Seconds => clock!.frameCount >= c.readyFrame && clock.time >= c.until,
            Coroutine.Wait.Operation => c.operation!.isDone,
            _ => false,
        };
        fixedDue = c => c.wait == Coroutine.Wait.FixedStep && clock!.frameCount >= c.readyFrame;
        endOfFrameDue = c => c.wait == Coroutine.Wait.EndOfFrame && clock!.frameCount >= c.readyFrame;
    }

    public bool InEndOfFrame { get; private set; }
    /// <summary>
    /// Can include routines that have finished since the last Resume.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(IEnumerator routine, Behaviour? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(routine, owner);
        // An inactive or destroyed owner gets a stopped coroutine rather than null, and the
        // routine's code is not stepped.
        if (owner is not null && (owner.destroyed || !owner.gameObject.activeInHierarchy))
        {
            Debug.LogError($"Coroutine couldn't be started because the the game object '{owner.name}' is inactive!");
            c.Stop();
            return c;
        }
        if (owner is not null) (owner.routines ??= new()).Add(c);
        running.Add(c);
        c.Step();
        return c;
    }

    public void ResumeFrame(Clock clock)
    {
        this.clock = clock;
        Resume(frameDue);
    }

    public void ResumeFixed(Clock clock)
    {
        this.clock = clock;
        Resume(fixedDue);
    }

    public void ResumeEndOfFrame(Clock clock)
    {
        InEndOfFrame = true;
        try
        {
            this.clock = clock;
            Resume(endOfFrameDue);
        }
        finally
        {
            InEndOfFrame = false;
        }
    }

    public void StopAll()
    {
        foreach (var c in running.ToArray()) c.Stop();
        running.Clear();
    }

    private void Resume(Func<Coroutine, bool> due)
    {
        // The count is taken first, so a routine started by a step, which has already had its
        // first step in Start, is not stepped again in this pass.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (!c.isDone && due(c)) c.Step();
        }
        // Survivors go to the spare list in order and the two lists swap, so a pass needs no new
        // list.
        spare.Clear();
        foreach (var c in running)
            if (!c.isDone) spare.Add(c);
        (running, spare) = (spare, running);
    }
}
