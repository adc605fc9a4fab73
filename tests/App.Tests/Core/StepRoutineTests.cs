/*
 * Checks how command routines and delayed calls run over frames. Sending a notification runs
 * Execute at once up to its first yield, and the rest follows as the host steps. The commands
 * write to the Journal at each stage, so the tests compare its lines before and after a step. A
 * routine outlives the removal of its system but not the shut-down, which stops the routines of
 * CoroutineHelper.
 */
using System.Collections;
using Engine;
using Mvc;

namespace App.Tests.Core;

public class StepRoutineTests : EngineCoreTest
{
    private sealed class TwoStepCommand : BaseAsyncCommand
    {
        public override IEnumerator Execute(INotification notification)
        {
            Journal.Add($"first step {notification.Body}");
            yield return null;
            Journal.Add("second step");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_send_and_a_bare_wait_resumes_next_frame()
    {
        Facade.RegisterCommand<TwoStepCommand>("Go");

        Facade.SendNotification("Go", 1);
        // No frame has been stepped yet, so this line can only come from inside SendNotification.
        Assert.Equal(["first step 1"], Journal.Lines);

        Host.Step();
        Assert.Equal(["first step 1", "second step"], Journal.Lines);
    }

    [Fact]
    public void The_command_is_registered_through_the_wrapper_under_its_own_name()
    {
        Facade.RegisterCommand<TwoStepCommand>("Go");
        // The name joins the nested class with a dot, where reflection's FullName has a plus sign,
        // and it is the command's own name, not the wrapper's.
        Assert.True(Facade.HasCommand("Go", "App.Tests.Core.StepRoutineTests.TwoStepCommand"));
    }

    [ReceiveNoti("Tick")]
    private sealed class WaitingCommand : BaseAsyncCommand
    {
        public override IEnumerator Execute(INotification notification)
        {
            Journal.Add("waiting");
            yield return new WaitForSeconds(1f);
            Journal.Add("resumed");
        }
    }

    /// <summary>
    /// The notification name comes from WaitingCommand's own attribute, so registering the system
    /// is enough for Tick to start the command.
    /// </summary>
    [RequireCommand(typeof(WaitingCommand))]
    private sealed class TickSystem : BaseSystem;

    [Fact]
    public void An_async_command_outlives_the_system_that_registered_it()
    {
        Facade.RegisterSystem<TickSystem>();
        Facade.SendNotification("Tick");
        Facade.RemoveSystem<TickSystem>();

        // The wait is 1 second: 0.5 is too early, and 0.5 + 0.6 = 1.1 is past it, although the
        // system is gone by then.
        Host.StepSeconds(0.5);
        Assert.Equal(["waiting"], Journal.Lines);
        Host.StepSeconds(0.6);

        Assert.Equal(["waiting", "resumed"], Journal.Lines);
        Assert.False(Facade.HasCommand("Tick"));
    }

    [Fact]
    public void A_waiting_command_never_resumes_after_the_shut_down()
    {
        Facade.RegisterCommand<WaitingCommand>("Tick");
        Facade.SendNotification("Tick");

        Facade.ShutDown();
        // Two seconds is twice the wait, so a routine still alive would have resumed.
        Host.StepSeconds(2);

        Assert.DoesNotContain("resumed", Journal.Lines);
        Assert.Contains("ShutDownCommand: stopped every routine of CoroutineHelper.", Lines(LogType.Log));
    }

    private sealed class SelfStoppingCommand : BaseAsyncCommand
    {
        public override IEnumerator Execute(INotification notification)
        {
            yield return null;
            // The shut-down is asked for by a routine that it stops. The running step still goes
            // on to its next yield, so the line after the call is written and the one after the
            // yield is not.
            AppFacade.GetInstance().ShutDown();
            Journal.Add("after the shut-down call");
            yield return null;
            Journal.Add("resumed after shut-down");
        }
    }

    [Fact]
    public void A_routine_that_asks_for_the_shut_down_finishes_its_step_and_never_resumes()
    {
        Facade.RegisterCommand<SelfStoppingCommand>("Go");
        Facade.SendNotification("Go");

        Host.Step(5);

        Assert.Contains("after the shut-down call", Journal.Lines);
        Assert.DoesNotContain("resumed after shut-down", Journal.Lines);
    }

    [Fact]
    public void DelayInvoke_calls_once_after_the_delay_and_a_none_action_does_nothing()
    {
        var calls = 0;
        CoroutineHelper.DelayInvoke(() => calls++, 0.5f);
        CoroutineHelper.DelayInvoke(null, 0.1f);

        // The stretches add up to 0.4, 0.6 and 1.6 seconds against a delay of 0.5, so the call
        // falls in the second and a repeat would show in the third.
        Host.StepSeconds(0.4);
        Assert.Equal(0, calls);
        Host.StepSeconds(0.2);
        Assert.Equal(1, calls);
        Host.StepSeconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_pending_at_shut_down_never_runs()
    {
        var calls = 0;
        CoroutineHelper.DelayInvoke(() => calls++, 0.5f);

        Facade.ShutDown();
        Host.StepSeconds(1);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_runner_lives_on_a_surviving_object_and_is_made_anew_once_destroyed()
    {
        var runner = CoroutineHelper.GetInstance();
        Assert.Same(runner, CoroutineHelper.GetInstance());
        Assert.Equal("CoroutineHelper", runner.gameObject.name);

        Engine.Object.Destroy(runner.gameObject);
        // The destruction needs a frame to complete; after it GetInstance must make a new runner
        // and not hand out the dead one.
        Host.Step();

        var fresh = CoroutineHelper.GetInstance();
        Assert.NotSame(runner, fresh);
        Assert.True(fresh != null);
    }
}
