using System.Collections;
using Engine;
using Mvc;

namespace AppFramework.Lua;

// A command whose behaviour is a script, made anew for every notification. Its run is a step
// routine on the long-lived runner, so it waits on whatever "Execute" hands back.
[LuaOpen]
public class LuaCommand : LuaScript, ICommand
{
    Coroutine? _coroutine;
    NLua.LuaFunction? LuaExecute;
    bool finished;

    public LuaCommand(string scriptPath) : base(scriptPath)
    {
    }

    public void Execute(INotification notification)
    {
        var routine = CoroutineHelper.Run(Run(notification));
        // A run that ended inside its first step has nothing left to stop.
        _coroutine = finished ? null : routine;
    }

    public void SendNotification(string notificationName, object? body = null, string? type = null) =>
        AppFacade.GetInstance().SendNotification(notificationName, body, type);

    protected override void InitLuaProperties() => LuaExecute = ReadFunction("Execute");

    protected override void DisposeLuaProterties()
    {
        if (_coroutine is { } running)
        {
            _coroutine = null;
            CoroutineHelper.GetInstance().StopCoroutine(running);
        }
        Forget(ref LuaExecute);
    }

    // The environment ends with the run, also when the script fails or the run is stopped.
    IEnumerator Run(INotification notification)
    {
        LuaLog.Info($"LuaCommand:{scriptPath} executing start.");
        try
        {
            if (LuaExecute is not null)
            {
                var results = CallLua(LuaExecute, notification);
                yield return results.Length > 0 ? results[0] : null;
            }
            LuaLog.Info($"LuaCommand:{scriptPath} executing end.");
        }
        finally
        {
            finished = true;
            _coroutine = null;
            DisposeScript();
        }
    }
}
