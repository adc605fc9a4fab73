/*
 * Pins down when coroutines start, resume and stop. Each test builds a host with a fixed frame
 * step, starts routines on a bare component and advances whole frames with Step. The routines
 * append entries such as "step1@4", the number after the @ being the frame, so comparing the list
 * checks order and timing together. The host comes first in each test because the objects and the
 * Time values belong to its run.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class CoroutineTests
{
    /// <summary>
    /// Routines need a component to run on, and an empty one adds no callbacks of its own to the
    /// log.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    // Records the frame on which each step of a routine ran.
    private static IEnumerator Steps(List<string> log, object? wait, int resumes = 1)
    {
        log.Add($"step0@{Time.frameCount}");
        for (var i = 1; i <= resumes; i++)
        {
            // The same wait object is yielded on each pass. Callers that ask for several resumes
            // pass null, so no used-up wait is yielded twice.
            yield return wait;
            log.Add($"step{i}@{Time.frameCount}");
        }
    }

    /// <summary>
    /// With frames of 0.125 s, half a second is four frames, hence step1@4. A nested routine hands
    /// control back in the frame it ends, and an enumerator that is already finished costs no
    /// frame, so its step1 stays on frame 0.
    /// </summary>
    public static TheoryData<string, string[]> Waits => new()
    {
        { "null", ["step0@0", "step1@1"] },
        { "seconds 0.5", ["step0@0", "step1@4"] },
        { "seconds 0", ["step0@0", "step1@1"] },
        { "realtime 0.5", ["step0@0", "step1@4"] },
        { "until frame 3", ["step0@0", "step1@3"] },
        { "while frame < 2", ["step0@0", "step1@2"] },
        { "nested", ["step0@0", "inner0@0", "inner1@1", "step1@1"] },
        { "other enumerator done at once", ["step0@0", "step1@0"] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_stepped_clock(string kind, string[] expected)
    {
        // 0.125 is exact in binary, so four frames add up to exactly 0.5 and rounding cannot push
        // a resume to the next frame.
        using var host = Hosts.Fixed(frameStep: 0.125);
        var log = new List<string>();
        object? wait = kind switch
        {
            "null" => null,
            "seconds 0.5" => new WaitForSeconds(0.5f),
            "seconds 0" => new WaitForSeconds(0f),
            "realtime 0.5" => new WaitForSecondsRealtime(0.5f),
            "until frame 3" => new WaitUntil(() => Time.frameCount >= 3),
            "while frame < 2" => new WaitWhile(() => Time.frameCount < 2),
            "nested" => Inner(log),
            "other enumerator done at once" => Array.Empty<int>().GetEnumerator(),
            _ => throw new ArgumentException(kind),
        };
        NewRunner().StartCoroutine(Steps(log, wait));
        // Six frames outlast the longest wait of four, so a resume that comes late shows its own
        // frame number instead of being cut off.
        host.Step(6);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_that_frame()
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        var runner = NewRunner();
        // Moves to frame 1 first, so the routine starts between frames and the next Step runs one
        // complete frame, LateUpdate included.
        host.Step();
        runner.StartCoroutine(EndOfFrameProbe(log));
        host.Step();
        Assert.Equal(["start@1", "late@2", "end@2"], log);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add($"inner0@{Time.frameCount}");
        yield return null;
        log.Add($"inner1@{Time.frameCount}");
    }

    private static IEnumerator EndOfFrameProbe(List<string> log)
    {
        log.Add($"start@{Time.frameCount}");
        // The probe is created inside the routine, after frame 1 has finished, so its first
        // LateUpdate belongs to frame 2, the frame whose end is being awaited.
        var probe = new GameObject("late").AddComponent<LateProbe>();
        probe.log = log;
        yield return new WaitForEndOfFrame();
        log.Add($"end@{Time.frameCount}");
    }

    private sealed class LateProbe : Behaviour
    {
        public List<string>? log;

        /// <summary>
        /// The list is assigned only after AddComponent returns, hence the null check.
        /// </summary>
        protected override void LateUpdate() => log?.Add($"late@{Time.frameCount}");
    }

    [Fact]
    public void Seconds_follow_the_time_scale()
    {
        using var host = Hosts.Fixed(frameStep: 0.125);
        // At half speed each 0.125 s frame adds 0.0625 s of scaled time. Three frames give 0.1875
        // s, short of 0.25, and the fourth reaches it.
        Time.timeScale = 0.5f;
        var log = new List<string>();
        NewRunner().StartCoroutine(Steps(log, new WaitForSeconds(0.25f)));
        host.Step(3);
        Assert.Equal(["step0@0"], log);
        host.Step();
        Assert.Equal(["step0@0", "step1@4"], log);
    }

    [Fact]
    public void Real_seconds_ignore_the_time_scale_and_follow_the_real_clock()
    {
        using var host = Hosts.Fixed(frameStep: 0.1);
        // Scaled time stands still at 0, so only the real clock can end this wait.
        Time.timeScale = 0f;
        var log = new List<string>();
        NewRunner().StartCoroutine(Steps(log, new WaitForSecondsRealtime(5f)));
        host.Step();
        Assert.Single(log);
        // Moves the real clock without running a frame. The routine notices on the next Step,
        // which is why it resumes on frame 2.
        host.AdvanceRealTime(5);
        host.Step();
        Assert.Equal(["step0@0", "step1@2"], log);
    }

    [Fact]
    public void First_step_runs_inside_start()
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        NewRunner().StartCoroutine(Steps(log, null));
        Assert.Equal(["step0@0"], log);
    }

    [Fact]
    public void Waiting_on_a_started_routine_resumes_when_it_ends()
    {
        using var host = Hosts.Fixed(frameStep: 0.1);
        var log = new List<string>();
        var runner = NewRunner();
        // Frames of 0.1 s pass 0.25 on the third one. The outer routine waits on the returned
        // handle and resumes in that same frame, after the inner one has logged.
        var inner = runner.StartCoroutine(Steps(log, new WaitForSeconds(0.25f)));
        runner.StartCoroutine(WaitOn(inner, log));
        host.Step(5);
        Assert.Equal(["step0@0", "outer0@0", "step1@3", "outer1@3"], log);
    }

    private static IEnumerator WaitOn(object wait, List<string> log)
    {
        log.Add($"outer0@{Time.frameCount}");
        yield return wait;
        log.Add($"outer1@{Time.frameCount}");
    }

    [Fact]
    public void Waiting_on_an_async_operation_resumes_when_it_is_done()
    {
        using var host = Hosts.Fixed();
        SceneManager.RegisterScene("Next", _ => new GameObject("inside"));
        var log = new List<string>();
        var op = SceneManager.LoadSceneAsync("Next")!;
        var runner = NewRunner();
        // Loading the next scene removes the objects of the current one, which would end the
        // waiting routine along with its runner.
        Object.DontDestroyOnLoad(runner.gameObject);
        runner.StartCoroutine(WaitOn(op, log));
        host.Step();
        // The load takes two frames: the first stops at 0.9, the second activates the scene and
        // completes. The waiter resumes on frame 3, one frame after isDone turns true.
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress);
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        host.Step();
        Assert.Equal(["outer0@0", "outer1@3"], log);
    }

    [Fact]
    public void Custom_waitables_are_asked_once_per_frame()
    {
        using var host = Hosts.Fixed();
        var waitable = new CountingWait(3);
        var log = new List<string>();
        NewRunner().StartCoroutine(WaitOn(waitable, log));
        host.Step(5);
        // The waitable is asked on frames 0, 1 and 2, and the third answer lets the routine go on.
        // The frames left over must not ask it again.
        Assert.Equal(["outer0@0", "outer1@2"], log);
        Assert.Equal(3, waitable.asked);
    }

    private sealed class CountingWait(int times) : CustomYieldInstruction
    {
        public int asked;

        /// <summary>
        /// Reading the property changes the count: with 3 it answers true, true, then false. An
        /// extra read anywhere would shift the resume and break the asked total.
        /// </summary>
        public override bool keepWaiting => ++asked < times;
    }

    [Fact]
    public void Stop_ends_one_routine()
    {
        using var host = Hosts.Fixed();
        var a = new List<string>();
        var b = new List<string>();
        var runner = NewRunner();
        var first = runner.StartCoroutine(Steps(a, null, 3));
        runner.StartCoroutine(Steps(b, null, 3));
        host.Step();
        // The first routine has run two steps by now. The second keeps going and reaches four
        // entries, step0 to step3, and the stopped handle counts as done.
        runner.StopCoroutine(first);
        host.Step(3);
        Assert.Equal(["step0@0", "step1@1"], a);
        Assert.Equal(4, b.Count);
        Assert.True(first.isDone);
    }

    [Fact]
    public void Stop_all_from_inside_a_step_finishes_that_step_and_resumes_nothing()
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        var runner = NewRunner();
        runner.StartCoroutine(Steps(log, null, 3));
        runner.StartCoroutine(StopAllThenContinue(runner, log));
        host.Step(4);
        // The counting routine was started first, so it still gets its step on frame 1 before the
        // stopper runs.
        Assert.Equal(["step0@0", "stopper0@0", "step1@1", "stopper1@1", "stopper1 after stop@1"], log);
    }

    private static IEnumerator StopAllThenContinue(Behaviour runner, List<string> log)
    {
        log.Add($"stopper0@{Time.frameCount}");
        yield return null;
        log.Add($"stopper1@{Time.frameCount}");
        // A routine cannot be cut off in mid-step. The code up to the next yield still runs, and
        // then nothing resumes it, so "never" is not logged.
        runner.StopAllCoroutines();
        log.Add($"stopper1 after stop@{Time.frameCount}");
        yield return null;
        log.Add("never");
    }

    [Fact]
    public void A_destroyed_components_routines_stop()
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        var runner = NewRunner();
        runner.StartCoroutine(Steps(log, null, 5));
        host.Step();
        Object.Destroy(runner);
        host.Step(3);
        // The destroy takes effect at the end of frame 2, after that frame's step.
        Assert.Equal(["step0@0", "step1@1", "step2@2"], log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_and_inactive_objects_cannot_start_one()
    {
        using var host = Hosts.Fixed();
        using var capture = new LogCapture();
        var log = new List<string>();
        var runner = NewRunner();
        runner.StartCoroutine(Steps(log, null, 5));
        // Reactivating the object must not revive routines that deactivation stopped, so no step1
        // appears after two more frames.
        runner.gameObject.SetActive(false);
        runner.gameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(["step0@0"], log);
        runner.gameObject.SetActive(false);
        // Starting on an inactive object logs an error and still returns a handle, one that is
        // already done, so the caller gets neither null nor an exception.
        var c = runner.StartCoroutine(Steps(log, null));
        Assert.True(c.isDone);
        Assert.True(capture.Contains(LogType.Error, "inactive"));
    }

    [Fact]
    public void Disabling_the_component_keeps_its_routines_running()
    {
        using var host = Hosts.Fixed();
        var log = new List<string>();
        var runner = NewRunner();
        runner.StartCoroutine(Steps(log, null, 2));
        // Disabling differs from deactivating: the entries for step0, step1 and step2 all arrive.
        runner.enabled = false;
        host.Step(2);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_resumes_its_waiters()
    {
        using var host = Hosts.Fixed();
        using var capture = new LogCapture();
        var log = new List<string>();
        var runner = NewRunner();
        // The handle is waited on below. When the routine throws on frame 1 it counts as ended, so
        // its waiter resumes in that frame, and the exception reaches the log instead of leaving
        // Step.
        var failing = runner.StartCoroutine(Failing());
        runner.StartCoroutine(WaitOn(failing, log));
        host.Step(2);
        Assert.Equal(["outer0@0", "outer1@1"], log);
        Assert.True(capture.Contains(LogType.Exception, "bad step"));
    }

    private static IEnumerator Failing()
    {
        // Yielding first moves the throw into a later frame, away from the StartCoroutine call.
        yield return null;
        throw new InvalidOperationException("bad step");
    }
}
