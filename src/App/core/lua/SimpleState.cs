/*
 * Keeps a state's own id, the id of a following state and a link to its machine, and forwards the
 * public Enter, Exit, Update and Dispose calls to virtual methods that a subclass can override.
 */
namespace AppFramework.Lua;

// One state of a SimpleStateMachine; its moments do nothing until a hot patch gives them a body.
[LuaOpen]
public class SimpleState(int id, int nextID)
{
    protected int mID = id;
    /// <summary>
    /// Stored only: GoToState does not read it, so a caller must pass it on to make the move.
    /// </summary>
    protected int mNextStateID = nextID;
    protected SimpleStateMachine? mStateMachine;

    public void SetSimpleStateMachine(SimpleStateMachine? stateMachine) => mStateMachine = stateMachine;

    public SimpleStateMachine? GetSimpleStateMachine() => mStateMachine;

    public int GetID() => mID;

    public int GetNextStateID() => mNextStateID;

    public void SetNextStateID(int nextID) => mNextStateID = nextID;

    public void Enter() => DoOnEnter();

    public void Exit() => DoOnExit();

    public void Update() => DoOnUpdate();

    public void Dispose() => DoOnDispose();

    protected virtual void DoOnEnter()
    {
    }

    protected virtual void DoOnExit()
    {
    }

    protected virtual void DoOnUpdate()
    {
    }

    protected virtual void DoOnDispose()
    {
    }
}
