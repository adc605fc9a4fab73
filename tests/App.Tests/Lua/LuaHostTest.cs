using AppFramework.Lua;
using Engine;
using NLua;

namespace App.Tests.Lua;

// A fresh engine world and facade around the process's one VM, with the real boot scripts plus
// the test's own; events scripts record land in the global list "events".
public abstract class LuaHostTest : IDisposable
{
    protected readonly HeadlessHost Host = new(new HostOptions { ConsoleLog = false, FrameStep = 0.02 });
    protected readonly LogCapture Logs = new();
    protected readonly LuaEnv Env = LuaTestHost.Env;
    protected readonly MemoryScripts Scripts = new MemoryScripts().WithContent();

    protected LuaHostTest()
    {
        AppFacade.PurgeInstance();
        LuaScript.DisposeAll();
        Env.DoString("_G.events = {}");
    }

    protected static AppFacade App => AppFacade.GetInstance();

    protected const string Record = "local function record(text) _G.events[#_G.events + 1] = text end\n";

    protected string[] Events() => Env.ToArray((LuaTable)Env.GetGlobal("events")!).Select(e => (string)e!).ToArray();

    protected void ClearEvents() => Env.DoString("_G.events = {}");

    public virtual void Dispose()
    {
        AppFacade.PurgeInstance();
        LuaScript.DisposeAll();
        LuaGCDelegate.Dispose();
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
