/*
 * Checks that LuaGcomponent loads its script once, calls the script's Init on each GetLuaScript,
 * and copes with a script or an Init that is missing. The scripts count their runs in Lua globals,
 * which the tests read back.
 */
using AppFramework.Lua;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LuaGcomponentTests
{
    readonly LuaEnv env = LuaTestHost.Env;

    public LuaGcomponentTests()
    {
        new MemoryScripts()
            .Script("UI/Widget", "_G.widgetRuns = (_G.widgetRuns or 0) + 1 function Init() _G.widgetInits = (_G.widgetInits or 0) + 1 end")
            .Script("UI/NoInit", "value = 1")
            .Install();
        // The VM is shared and its globals outlive a test, so the counters start from zero here.
        env.DoString("_G.widgetRuns, _G.widgetInits = 0, 0");
    }

    [Fact]
    public void The_script_runs_once_and_Init_on_every_call()
    {
        var component = new LuaGcomponent();

        var first = component.GetLuaScript("UI/Widget");
        // The path matters on the first call alone: UI/Other is not installed, yet the call
        // returns the first script and runs its Init again.
        var second = component.GetLuaScript("UI/Other");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Same(component, env.Get(first!, "gComponent"));
        Assert.Equal(1L, Convert.ToInt64(env.GetGlobal("widgetRuns")));
        Assert.Equal(2L, Convert.ToInt64(env.GetGlobal("widgetInits")));

        component.Dispose();
        Assert.Null(component.Init);
        Assert.Null(component.luaEnv);
    }

    [Fact]
    public void Without_Init_or_without_a_script_the_call_does_not_fail()
    {
        Assert.NotNull(new LuaGcomponent().GetLuaScript("UI/NoInit"));
        Assert.Null(new LuaGcomponent().GetLuaScript("UI/Missing"));
    }
}
