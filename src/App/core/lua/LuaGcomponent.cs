using System.Xml.Linq;
using Gui;
using NLua;

namespace AppFramework.Lua;

// A UI component whose behaviour is a script; the script sees the component as "gComponent".
[LuaOpen]
public class LuaGcomponent : GComponent
{
    public LuaEnv? luaEnv;
    LuaTable? _scriptEnv;
    public NLua.LuaFunction? Init;

    // Loads the script on the first call that finds it; every call runs its Init. Without a script
    // the answer is none, and without Init nothing is called.
    public LuaTable? GetLuaScript(string scriptPath)
    {
        LuaLog.Info("LuaGompoent-GetLuaScript");
        if (_scriptEnv is null && LuaFacade.LoadLua(scriptPath) is { Length: > 0 } bytes && LuaFacade.LuaEnv is { } env)
        {
            luaEnv = env;
            LuaLog.Info("LuaGompoent-GetLuaScript1");
            var scriptEnv = env.NewTable();
            LuaLog.Info("LuaGompoent-GetLuaScript2");
            var meta = env.NewTable();
            LuaLog.Info("LuaGompoent-GetLuaScript3");
            env.Set(meta, "__index", env.Global);
            LuaLog.Info("LuaGompoent-GetLuaScript4");
            env.SetMetaTable(scriptEnv, meta);
            LuaLog.Info("LuaGompoent-GetLuaScript5");
            env.Release(meta);
            try
            {
                env.DoChunk(bytes, "luaFile", scriptEnv);
            }
            catch
            {
                env.Release(scriptEnv);
                throw;
            }
            _scriptEnv = scriptEnv;
            LuaLog.Info("LuaGompoent-GetLuaScript6");
            env.Set(scriptEnv, "gComponent", this);
            Init = env.GetFunction(scriptEnv, "Init");
            LuaLog.Info("LuaGompoent-GetLuaScript7");
        }
        if (Init is not null)
            luaEnv!.Call(Init);
        LuaLog.Info("LuaGompoent-GetLuaScript8");
        return _scriptEnv;
    }

    public override void ConstructFromXML(XElement xml) => base.ConstructFromXML(xml);

    protected override void OnDispose()
    {
        base.OnDispose();
        luaEnv?.Release(Init);
        luaEnv?.Release(_scriptEnv);
        Init = null;
        _scriptEnv = null;
        luaEnv = null;
    }
}
