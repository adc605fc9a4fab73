using AppFramework.Lua;
using Engine;

// Waits for the dialogue's end event, runs the action it was given once, and goes away with its object.
[LuaOpen]
public class Tutorial_Dialog_Listener : Behaviour
{
    private Action? finishAction;

    public void SetFinishAction(Action? action) => finishAction = action;

    public void OnEvent_Dialog_Finished()
    {
        var action = finishAction;
        finishAction = null;
        try
        {
            action?.Invoke();
        }
        finally
        {
            Destroy(gameObject);
        }
    }
}
