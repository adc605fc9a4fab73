/*
 * Pins down the order in which SimpleStateMachine calls its states' hooks. Machine builds a
 * machine of RecordingState objects that write every hook call to one shared log, and each test
 * compares that log with the exact sequence expected. xUnit makes a new instance for each test, so
 * the log starts empty.
 */
using AppFramework.Lua;
using Engine;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class SimpleStateMachineTests
{
    /// <summary>
    /// Each hook adds its name and the state's id, so one list shows the order across several
    /// states.
    /// </summary>
    sealed class RecordingState(int id, List<string> log) : SimpleState(id, 0)
    {
        protected override void DoOnEnter() => log.Add($"enter {GetID()}");
        protected override void DoOnExit() => log.Add($"exit {GetID()}");
        protected override void DoOnUpdate() => log.Add($"update {GetID()}");
        protected override void DoOnDispose() => log.Add($"dispose {GetID()}");
    }

    readonly List<string> log = [];

    SimpleStateMachine Machine(params int[] ids)
    {
        var machine = new SimpleStateMachine();
        foreach (var id in ids)
            machine.AddState(new RecordingState(id, log));
        return machine;
    }

    [Fact]
    public void A_switch_exits_the_current_state_and_enters_the_next()
    {
        var machine = Machine(2, 3);

        machine.GoToState(2);
        machine.GoToState(3);

        Assert.Equal(["enter 2", "exit 2", "enter 3"], log);
        Assert.Equal(3, machine.GetCurrentState()!.GetID());
    }

    /// <summary>
    /// In both rows state 3 is exited and CurrentStateID takes the target although no state has it.
    /// Target 5 also logs an error, while -1 means no state and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(-1, -1)]
    public void Leaving_for_a_missing_state_exits_the_current_one(int target, int expectedId)
    {
        var machine = Machine(3);
        machine.GoToState(3);
        using var logs = new LogCapture();

        machine.GoToState(target);

        Assert.Equal(["enter 3", "exit 3"], log);
        // Filtering by prefix keeps errors from elsewhere out of the comparison.
        var errors = logs.Messages(LogType.Error).Where(m => m.StartsWith("@@@SIMPLE STATE MACHINE ERR")).ToList();
        if (target < 0)
            Assert.Empty(errors);
        else
            Assert.Equal(["@@@SIMPLE STATE MACHINE ERR: Can not find state which id is : 5"], errors);
        Assert.Equal(expectedId, machine.CurrentStateID);
        Assert.Null(machine.GetCurrentState());
    }

    [Fact]
    public void Going_to_the_current_state_re_enters_it_and_the_next_switch_exits_nothing()
    {
        var machine = Machine(1, 2);

        machine.GoToState(1);
        machine.GoToState(1);
        machine.GoToState(2);

        Assert.Equal(["enter 1", "exit 1", "enter 1", "enter 2"], log);
    }

    [Fact]
    public void The_first_switch_away_from_state_zero_exits_nothing()
    {
        var machine = Machine(0, 1);

        machine.GoToState(0);
        machine.GoToState(1);

        Assert.Equal(["enter 0", "enter 1"], log);
    }

    [Fact]
    public void Update_reaches_the_current_state_and_dispose_exits_then_disposes_all()
    {
        var machine = Machine(1, 2);
        // No state is current yet, so this call must leave no trace in the log.
        machine.Update();
        machine.GoToState(1);
        machine.Update();

        machine.Dispose();

        // Dispose exits the current state 1 first, then disposes the states in the order they were
        // added, including state 2, which was never entered. Afterwards state 2 can still be
        // looked up.
        Assert.Equal(["enter 1", "update 1", "exit 1", "dispose 1", "dispose 2"], log);
        Assert.Equal(-1, machine.CurrentStateID);
        Assert.NotNull(machine.GetStateByID(2));
    }

    [Fact]
    public void States_are_looked_up_by_id_and_a_duplicate_id_is_refused()
    {
        var machine = Machine(4);
        var state = machine.GetStateByID(4)!;

        Assert.Same(machine, state.GetSimpleStateMachine());
        Assert.Null(machine.GetStateByID(-3));
        Assert.Null(machine.GetStateByID(7));
        // The refused add must leave the first state 4 in place, as the next check shows.
        Assert.Throws<ArgumentException>(() => machine.AddState(new RecordingState(4, log)));
        Assert.Same(state, machine.GetStateByID(4));

        machine.RemoveState(state);
        Assert.Null(machine.GetStateByID(4));
        // Adding, looking up and removing a state that was never entered call no hook.
        Assert.Empty(log);
    }
}
