/*
 * Loads configuration tables from Lua scripts through LuaConfigManager and checks row lookup,
 * registration and clean-up. The script runs once when the manager is constructed and again when
 * it is registered, so every manager that goes through StaticRegister runs it twice. Global
 * counters in the script record these runs and the two callbacks.
 */
using AppFramework.Lua;
using NLua;
using NLua.Exceptions;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LuaConfigManagerTests
{
    /// <summary>
    /// The rows are local and reached only through the functions. GetConfig falls off its loop for
    /// an unknown id and so returns nil, on which HasConfig relies.
    /// </summary>
    const string Stars = """
        _G.starRuns = (_G.starRuns or 0) + 1
        local rows = { { id = 1, name = '一' }, { id = 2, name = '二' } }
        function GetAll() return rows end
        function GetConfig(id) for _, row in ipairs(rows) do if row.id == id then return row end end end
        function HasConfig(id) return GetConfig(id) ~= nil end
        function OnRegister() _G.starRegistered = (_G.starRegistered or 0) + 1 end
        function OnRemove() _G.starRemoved = (_G.starRemoved or 0) + 1 end
        """;

    readonly LuaEnv env = LuaTestHost.Env;

    public LuaConfigManagerTests()
    {
        new MemoryScripts().WithContent().Script("Config/Stars", Stars).Script("Config/Empty", "-- nothing").Install();
        env.DoString("_G.starRuns, _G.starRegistered, _G.starRemoved = 0, 0, 0");
        // Clears scripts left live by earlier tests, so that the checks on LuaScript.Live see only
        // this case's own.
        LuaScript.DisposeAll();
    }

    long Global(string name) => Convert.ToInt64(env.GetGlobal(name));

    [Fact]
    public void Rows_come_from_the_script_and_registration_runs_it_again()
    {
        var manager = new LuaConfigManager("Config/Stars", "Stars");

        Assert.Equal("Stars", manager.ConfigName);
        Assert.Equal(1, Global("starRuns"));
        Assert.Equal(2, manager.GetAll()!.Length);
        Assert.Equal("二", ((LuaTable)manager.GetConfig(2)!)["name"]);
        Assert.True(manager.HasConfig(1));
        Assert.False(manager.HasConfig(3));
        Assert.Null(manager.GetConfig(3));
        Assert.Same(manager, env.Get(manager.Script!, "this"));

        var first = manager.Script;
        manager.OnRegister();

        Assert.Equal(2, Global("starRuns"));
        Assert.Equal(1, Global("starRegistered"));
        // Registration replaces the script table, so a reference taken before it is stale. The
        // next check shows that the old one left no second live entry.
        Assert.NotSame(first, manager.Script);
        Assert.Single(LuaScript.Live, s => s == manager);

        manager.OnRemove();

        Assert.Equal(1, Global("starRemoved"));
        Assert.Null(manager.Script);
        Assert.DoesNotContain(manager, LuaScript.Live);
    }

    [Fact]
    public void StaticRegister_hands_the_manager_to_the_configuration_proxy_and_a_reused_name_replaces_it()
    {
        using var host = new Engine.HeadlessHost(new Engine.HostOptions { ConsoleLog = false });
        AppFacade.PurgeInstance();
        try
        {
            // Without the configuration proxy there is nothing to hand the manager to, so this
            // throws. The script isn't run by the failed call, as the count of 4 below shows.
            Assert.Throws<InvalidOperationException>(() => LuaConfigManager.StaticRegister("Config/Stars", "Stars"));
            var proxy = new ConfigProxy(() => null, _ => { });
            AppFacade.GetInstance().RegisterProxy(proxy);

            LuaConfigManager.StaticRegister("Config/Stars", "Stars");
            var first = (LuaConfigManager)proxy.GetCustomConfigManager("Stars")!;
            LuaConfigManager.StaticRegister("Config/Stars", "Stars");
            var second = (LuaConfigManager)proxy.GetCustomConfigManager("Stars")!;

            Assert.NotSame(first, second);
            // Reusing the name removed the first manager, which called its OnRemove and dropped
            // its script.
            Assert.Null(first.Script);
            // Two managers, each run once at construction and once at registration: 2 * 2 = 4.
            Assert.Equal(4, Global("starRuns"));
            Assert.Equal(2, Global("starRegistered"));
            Assert.Equal(1, Global("starRemoved"));
            Assert.Equal("一", ((LuaTable)second.GetConfig(1)!)["name"]);
        }
        finally
        {
            AppFacade.PurgeInstance();
        }
    }

    [Fact]
    public void Missing_functions_answer_none_and_false()
    {
        var manager = new LuaConfigManager("Config/Empty", "Empty");

        Assert.Null(manager.GetAll());
        Assert.Null(manager.GetConfig(1));
        Assert.False(manager.HasConfig(1));
        // The script defines neither callback, so both calls must simply pass.
        manager.OnRegister();
        manager.OnRemove();
    }

    [Fact]
    public void A_script_that_fails_leaves_no_live_part_behind()
    {
        new MemoryScripts().WithContent().Script("Config/Broken", "error('bad table script')").Install();

        // The first script raises an error while it runs and the second doesn't exist; both
        // surface from the constructor as Lua exceptions.
        Assert.ThrowsAny<LuaException>(() => new LuaConfigManager("Config/Broken", "Broken"));
        Assert.ThrowsAny<LuaException>(() => new LuaConfigManager("Config/Missing", "Missing"));
        // A constructor that throws gives the caller nothing to dispose, so the manager has to
        // leave the live list by itself.
        Assert.Empty(LuaScript.Live);
    }
}
