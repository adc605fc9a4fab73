/*
 * Forwards an MVC proxy's life-cycle calls to a script: construction loads it, OnRegister and
 * OnRemove run its functions of the same names, and removal also disposes the script.
 */
using Mvc;

namespace AppFramework.Lua;

// A proxy whose behaviour is a script; its data lives in the script, not in the framework.
[LuaOpen]
public class LuaProxy : LuaScript, IProxy
{
    /// <summary>
    /// Filled before this class's constructor body begins, since the base constructor calls
    /// InitLuaProperties; assigning them in that body would overwrite what the script supplied.
    /// </summary>
    NLua.LuaFunction? LuaOnRegister;
    NLua.LuaFunction? LuaOnRemove;

    public LuaProxy(string scriptPath) : base(scriptPath)
    {
    }

    public string ProxyName => scriptPath;

    public object? Data
    {
        get => throw new NotImplementedException("A scripted proxy keeps its data in its script.");
        set => throw new NotImplementedException("A scripted proxy keeps its data in its script.");
    }

    public void OnRegister()
    {
        LuaLog.Info($"LuaProxy:{scriptPath} OnRegister.");
        CallLua(LuaOnRegister);
    }

    public void OnRemove()
    {
        // The script's function has to run before DisposeScript, which releases it and sets both
        // fields to null.
        LuaLog.Info($"LuaProxy:{scriptPath} OnRemove.");
        CallLua(LuaOnRemove);
        DisposeScript();
    }

    public void SendNotification(string notificationName, object? body = null, string? type = null) =>
        AppFacade.GetInstance().SendNotification(notificationName, body, type);

    protected override void InitLuaProperties()
    {
        LuaOnRegister = ReadFunction("OnRegister");
        LuaOnRemove = ReadFunction("OnRemove");
    }

    protected override void DisposeLuaProterties()
    {
        Forget(ref LuaOnRegister);
        Forget(ref LuaOnRemove);
    }
}
