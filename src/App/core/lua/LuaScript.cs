/*
 * Loads a script into its own environment table and manages that table's lifetime for the
 * subclasses. Construction runs InitScript, which disposes what was loaded before, runs the script
 * and lets the subclass fetch its functions through InitLuaProperties. DisposeScript undoes this,
 * and the static list holds the loaded parts so that DisposeAll can reach them.
 */
using NLua;

namespace AppFramework.Lua;

// A framework part whose behaviour is a script: the script runs in the part's own environment,
// and the subclass reads its functions from there.
public class LuaScript
{
    protected static readonly List<LuaScript> _luaScripts = [];

    protected LuaTable? scriptEnv;
    protected string scriptPath;

    public LuaScript(string scriptPath)
    {
        this.scriptPath = scriptPath;
        // Calls the subclass's overrides before the subclass's constructor body has run, so they
        // must not depend on anything set there.
        InitScript();
    }

    public LuaTable? Script => scriptEnv;

    internal static IReadOnlyList<LuaScript> Live => _luaScripts;

    protected static LuaEnv Env => LuaFacade.LuaEnv ?? throw new InvalidOperationException("The Lua VM is not created yet.");

    public void InitScript()
    {
        DisposeScript();
        _luaScripts.Add(this);
        LuaLog.Info($"LuaScript InitScript scriptPath:{scriptPath}.");
        var env = Env;
        scriptEnv = env.NewTable();
        try
        {
            SetMetaTable();
            LuaFacade.Run(scriptPath, scriptEnv);
            // The table serves as its own metatable while the subclass reads its functions;
            // SetMetaTable runs again afterwards, so these steps must keep their order.
            env.SetMetaTable(scriptEnv, scriptEnv);
            InitLuaProperties();
            SetMetaTable();
        }
        catch
        {
            // A part whose script failed is never registered: let go of it now, not at shut-down.
            DisposeScript();
            throw;
        }
    }

    public void SetMetaTable()
    {
        var env = Env;
        var meta = env.NewTable();
        try
        {
            env.Set(meta, "this", this);
            env.Set(meta, "scriptEnv", scriptEnv);
            env.Set(meta, "global", env.Global);
            LuaFacade.Run("Common/SetScriptEnvMeta", meta, scriptPath + "_metaEnv");
        }
        finally
        {
            env.Release(meta);
        }
    }

    public void DisposeScript()
    {
        LuaLog.Info($"Dispose lua script {scriptPath}");
        // Goes through Env, as the release below does, so the VM must still exist when a loaded
        // script is disposed.
        DisposeLuaProterties();
        if (scriptEnv is not null)
        {
            Env.Release(scriptEnv);
            scriptEnv = null;
        }
        _luaScripts.Remove(this);
    }

    public static void DisposeAll()
    {
        // Iterates over a copy because DisposeScript removes the part from the list.
        foreach (var script in _luaScripts.ToArray())
            script.DisposeScript();
        _luaScripts.Clear();
    }

    protected virtual void InitLuaProperties()
    {
    }

    protected virtual void DisposeLuaProterties()
    {
    }

    /// <summary>
    /// A null function gives an empty result, which makes a script's callbacks optional.
    /// </summary>
    protected object?[] CallLua(NLua.LuaFunction? function, params object?[] args) =>
        function is null ? [] : Env.Call(function, args);

    protected NLua.LuaFunction? ReadFunction(string name) => scriptEnv is null ? null : Env.GetFunction(scriptEnv, name);

    protected void Forget(ref NLua.LuaFunction? function)
    {
        Env.Release(function);
        function = null;
    }
}
