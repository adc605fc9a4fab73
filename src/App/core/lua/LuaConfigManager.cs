/*
 * Answers configuration lookups by calling functions that a Lua script defines. OnRegister has to
 * run first, because the function fields are empty until the script is started; until then, or
 * where the script lacks a function, GetConfig and GetAll give null and HasConfig gives false.
 * OnRemove tells the script before its environment is disposed.
 */
using Config;
using NLua;

namespace AppFramework.Lua;

// A configuration table whose rows come from a script.
[LuaOpen]
public class LuaConfigManager : LuaScript, IConfigManager
{
    NLua.LuaFunction? luaGetAll;
    NLua.LuaFunction? luaGetConfig;
    NLua.LuaFunction? luaHasConfig;
    NLua.LuaFunction? luaOnRegister;
    NLua.LuaFunction? luaOnRemove;

    public LuaConfigManager(string scriptPath, string configName) : base(scriptPath) => ConfigName = configName;

    public string ConfigName { get; }

    // Registers a script-backed table with the configuration proxy, which must be registered.
    public static void StaticRegister(string scriptPath, string configName)
    {
        var proxy = AppFacade.GetInstance().RetrieveProxy<ConfigProxy>()
            ?? throw new InvalidOperationException("LuaConfigManager.StaticRegister needs the configuration proxy registered.");
        proxy.RegisterConfigManager(configName, new LuaConfigManager(scriptPath, configName));
    }

    public object? GetConfig(int id) => luaGetConfig is null ? null : First(CallLua(luaGetConfig, id));

    /// <summary>
    /// Only a Lua true counts; a script that returns 1 or the row itself reads as false.
    /// </summary>
    public bool HasConfig(int id) => luaHasConfig is not null && First(CallLua(luaHasConfig, id)) is true;

    /// <summary>
    /// A result that is not a table gives null, while an empty table gives an empty array.
    /// </summary>
    public object[]? GetAll() =>
        luaGetAll is not null && First(CallLua(luaGetAll)) is LuaTable rows ? Rows(rows) : null;

    public void OnRegister()
    {
        // Must come first, since luaOnRegister is null until the script's functions are read.
        InitScript();
        CallLua(luaOnRegister);
    }

    public void OnRemove()
    {
        CallLua(luaOnRemove);
        DisposeScript();
    }

    protected override void InitLuaProperties()
    {
        luaGetAll = ReadFunction("GetAll");
        luaGetConfig = ReadFunction("GetConfig");
        luaHasConfig = ReadFunction("HasConfig");
        luaOnRegister = ReadFunction("OnRegister");
        luaOnRemove = ReadFunction("OnRemove");
    }

    protected override void DisposeLuaProterties()
    {
        Forget(ref luaGetAll);
        Forget(ref luaGetConfig);
        Forget(ref luaHasConfig);
        Forget(ref luaOnRegister);
        Forget(ref luaOnRemove);
    }

    static object? First(object?[] results) => results.Length > 0 ? results[0] : null;

    static object[] Rows(LuaTable rows)
    {
        // Reading stops at the first gap: rows at 1, 2 and 4 give two rows. The table reference
        // came from this one call, so it is released here, while the rows keep references of their
        // own.
        var all = Env.ToArray(rows).OfType<object>().ToArray();
        Env.Release(rows);
        return all;
    }
}
