/*
 * Runs one current state out of a table keyed by id. GoToState exits the old state, switches the
 * id and enters the new one; Update forwards to whichever state the id then finds. Negative ids
 * stand for no state, which is how Dispose leaves the last one.
 */
namespace AppFramework.Lua;

// A small machine of integer-keyed states for scripts. It remembers only the last exited id,
// so re-entering the current state and then leaving it exits nothing the second time.
[LuaOpen]
public class SimpleStateMachine
{
    protected Dictionary<int, SimpleState> mDicStates = [];
    protected int mCurrentStateID = -1;
    protected int mExitedStateID;

    public int CurrentStateID => mCurrentStateID;

    public void AddState(SimpleState state)
    {
        // Adding comes before linking, so a refused duplicate keeps the machine link it had.
        if (!mDicStates.TryAdd(state.GetID(), state))
            throw new ArgumentException($"A state with id {state.GetID()} is already in the machine.", nameof(state));
        state.SetSimpleStateMachine(this);
    }

    public void RemoveState(SimpleState state) => mDicStates.Remove(state.GetID());

    public SimpleState? GetStateByID(int id) => id < 0 ? null : mDicStates.GetValueOrDefault(id);

    public SimpleState? GetCurrentState() => GetStateByID(mCurrentStateID);

    public void GoToState(int id)
    {
        var current = GetCurrentState();
        if (current is not null && mCurrentStateID != mExitedStateID)
        {
            // Recorded before Exit runs, so a GoToState made from inside Exit does not exit this
            // state twice.
            mExitedStateID = mCurrentStateID;
            current.Exit();
        }
        mCurrentStateID = id;
        var next = GetStateByID(id);
        if (next is not null)
            next.Enter();
        else if (id >= 0)
            LuaLog.Error("@@@SIMPLE STATE MACHINE ERR: Can not find state which id is : " + id);
    }

    public void Update() => GetCurrentState()?.Update();

    public void Dispose()
    {
        GoToState(-1);
        foreach (var state in mDicStates.Values)
            state.Dispose();
    }
}
