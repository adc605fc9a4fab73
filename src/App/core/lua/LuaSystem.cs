/*
 * Connects a feature system's register and remove calls to the script functions of the same names,
 * which the base constructor loads through InitLuaProperties.
 */
namespace AppFramework.Lua;

// A feature's system whose behaviour is a script; registered under its script path.
[LuaOpen]
public class LuaSystem : LuaScript, ISystem
{
    NLua.LuaFunction? LuaOnRegister;
    NLua.LuaFunction? LuaOnRemove;

    public LuaSystem(string scriptPath) : base(scriptPath)
    {
    }

    public string SystemName => scriptPath;

    /// <summary>
    /// The static type object makes param travel as one argument, even when it is null or an array.
    /// </summary>
    public void OnRegister(object? param) => CallLua(LuaOnRegister, param);

    public void OnRemove()
    {
        CallLua(LuaOnRemove);
        DisposeScript();
    }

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
