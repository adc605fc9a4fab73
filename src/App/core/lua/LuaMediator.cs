/*
 * Lets a script act as a mediator by reading its functions and interest list into fields, which
 * the interface methods then use. InitLuaProperties fills those fields and DisposeLuaProterties
 * empties them. OnRemove ends the object's use, since it disposes both view and script.
 */
using Mvc;
using NLua;

namespace AppFramework.Lua;

// A mediator whose behaviour is a script; registered under its script path.
[LuaOpen]
public partial class LuaMediator : LuaScript, IMediator
{
    NLua.LuaFunction? LuaOnRegister;
    NLua.LuaFunction? LuaOnRemove;
    IReadOnlyList<string>? LuaListNotificationInterests;
    NLua.LuaFunction? LuaHandleNotification;

    public LuaMediator(string scriptPath) : base(scriptPath)
    {
    }

    public string MediatorName => scriptPath;

    public object? ViewComponent { get; set; }

    /// <summary>
    /// Asks the registry by name, so another mediator registered under the same path also makes
    /// this false.
    /// </summary>
    public bool Disposed => !AppFacade.GetInstance().HasMediator(MediatorName);

    /// <summary>
    /// Builds a new list per call; a script without interests yields an empty one.
    /// </summary>
    public IList<string> ListNotificationInterests() => [.. LuaListNotificationInterests ?? []];

    public void HandleNotification(INotification notification) => CallLua(LuaHandleNotification, notification);

    public void OnRegister()
    {
        LuaLog.Info($"LuaMediator:{scriptPath} OnRegister.");
        CallLua(LuaOnRegister);
    }

    public void OnRemove()
    {
        LuaLog.Info($"LuaMediator:{scriptPath} OnRemove.");
        // The script's handler runs first, while its view and functions still exist.
        CallLua(LuaOnRemove);
        DisposeView();
        DisposeScript();
    }

    public void SendNotification(string notificationName, object? body = null, string? type = null) =>
        AppFacade.GetInstance().SendNotification(notificationName, body, type);

    protected override void InitLuaProperties()
    {
        LuaListNotificationInterests = scriptEnv is null ? null : Env.GetStringList(scriptEnv, "ListNotificationInterests");
        LuaOnRegister = ReadFunction("OnRegister");
        LuaOnRemove = ReadFunction("OnRemove");
        LuaHandleNotification = ReadFunction("HandleNotification");
    }

    protected override void DisposeLuaProterties()
    {
        LuaListNotificationInterests = null;
        Forget(ref LuaOnRegister);
        Forget(ref LuaOnRemove);
        Forget(ref LuaHandleNotification);
    }
}
