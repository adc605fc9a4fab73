/*
 * Boots and shuts down a LuaFacade against the process's one Lua VM and checks what a script, the
 * engine world and the app facade can see at each step. Most tests follow one path: install a set
 * of scripts, call StartUp, look at the recorded events, logs and globals, then call ShutDown and
 * look again. Stub scripts write their progress to the Lua global "events", while tests that
 * install the shipped scripts read the captured log instead. The VM outlives each facade, so
 * scripts must be installed before StartUp and events cleared wherever a test compares one phase
 * alone.
 */
using AppFramework.Lua;
using Engine;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public sealed class LuaFacadeBootTests : LuaHostTest
{
    /// <summary>
    /// Replaces the boot scripts with stubs that each append one line to "events". Record is a Lua
    /// local function, so its text has to be put in front of each script that calls it. Test/Live
    /// stores itself in the global liveActor, which lets OnTeardown report whether that part still
    /// had its Script when the teardown ran.
    /// </summary>
    void BootScripts() => Scripts
        .Script("Protobuf/InitProtobuf", Record + "record('InitProtobuf ' .. tostring(require('pb') ~= nil))")
        .Script("Hotfix", Record + "record('Hotfix ' .. tostring(this == LuaFacade) .. ' ' .. tostring(AppFacade ~= nil))")
        .Script("RemoveHotfix", Record + "record('RemoveHotfix')")
        .Script("Test/Live", "_G.liveActor = this")
        .Script("LuaFacade", Record + """
            record('LuaFacade')
            function OnCreate() record('OnCreate') this:RegisterLuaSystem('Test/Live') LuaFacade:SendNotification('Test_Nobody') end
            function OnTeardown() record('OnTeardown ' .. tostring(liveActor.Script ~= nil)) end
            """)
        .Install();

    [Fact]
    public void Start_up_runs_the_boot_scripts_in_order_and_shut_down_undoes_them()
    {
        BootScripts();
        var facade = new LuaFacade();

        facade.StartUp();

        Assert.Equal(["InitProtobuf true", "Hotfix true true", "LuaFacade", "OnCreate"], Events());
        Assert.Same(facade, Env.GetGlobal("LuaFacade"));
        Assert.Same(App, Env.GetGlobal("AppFacade"));
        Assert.NotNull(GameObject.Find("LuaGCDelegate"));
        // Drops the four start-up events, so the comparison after ShutDown holds the shutdown's
        // own two and nothing older.
        ClearEvents();

        facade.ShutDown();
        // A frame runs before the GC object is looked up, so the test makes no claim that it is
        // gone the moment ShutDown returns.
        Host.Step();

        // The teardown runs after RemoveHotfix and before the live parts are let go.
        Assert.Equal(["RemoveHotfix", "OnTeardown true"], Events());
        Assert.Empty(LuaScript.Live);
        Assert.Null(GameObject.Find("LuaGCDelegate"));
        Assert.Equal(0, LuaFacade.ScriptCount);
    }

    [Fact]
    public void A_second_start_up_reuses_the_VM_and_its_modules_and_republishes_the_globals()
    {
        BootScripts();
        var first = new LuaFacade();
        first.StartUp();
        var vm = LuaFacade.LuaEnv;
        first.ShutDown();
        ClearEvents();

        // The scripts are installed again for the second facade. Since the events were just
        // cleared, finding the same four afterwards shows that the boot scripts ran anew although
        // the VM was kept.
        BootScripts();
        var second = new LuaFacade();
        second.StartUp();

        Assert.Same(vm, LuaFacade.LuaEnv);
        Assert.True(vm!.HasBuildin("pb"));
        Assert.True(vm.HasBuildin("rapidjson"));
        // Guards against a restart stacking another loader onto the VM: the count has to be 2
        // after the second StartUp as well. The literal is a long because Lua integers arrive as
        // long.
        Assert.Equal(2L, vm.DoString("return #package.searchers")[0]);
        Assert.Equal(["InitProtobuf true", "Hotfix true true", "LuaFacade", "OnCreate"], Events());
        Assert.Same(second, Env.GetGlobal("LuaFacade"));
        second.ShutDown();
    }

    [Fact]
    public void A_module_required_before_a_restart_comes_from_the_new_scripts_after_it()
    {
        // Installs a minimal boot whose OnCreate records what Game/Version returns, so the version
        // string shows which script set the require was served from.
        void Boot(string version) => Scripts
            .Script("Protobuf/InitProtobuf", "-- nothing to do")
            .Script("Hotfix", "-- nothing to do")
            .Script("RemoveHotfix", "-- nothing to do")
            .Script("Game/Version", "return '" + version + "'")
            .Script("LuaFacade", Record + "function OnCreate() record(require('Game/Version') .. ' ' .. tostring(require('pb') ~= nil)) end")
            .Install();

        Boot("v1");
        var first = new LuaFacade();
        first.StartUp();
        first.ShutDown();
        // The events are not cleared between the boots, so both answers stay in the list. A module
        // still cached from the first run would give "v1 true" twice instead of "v1 true", "v2
        // true".
        Boot("v2");
        var second = new LuaFacade();
        second.StartUp();

        Assert.Equal(["v1 true", "v2 true"], Events());
        second.ShutDown();
    }

    [Fact]
    public void The_shipped_boot_scripts_start_and_stop_the_host()
    {
        // With no overrides this installs the content that the base class loaded through
        // WithContent, so the log lines below come from the real scripts.
        Scripts.Install();
        var facade = new LuaFacade();

        facade.StartUp();

        Assert.True(Logs.Contains(LogType.Log, "Found lua script : LuaFacade in memory"));
        Assert.True(Logs.Contains(LogType.Log, "LuaFacade OnCreate: the scripts take over the start-up"));
        Assert.True(Logs.Contains(LogType.Log, "Hotfix: 0 patches installed"));
        Assert.True(Logs.Contains(LogType.Log, "LuaFacade OnCreate: registered NetworkSystem"));
        Assert.True(App.HasSystem("NetworkSystem"));
        Assert.True(App.HasProxy("ConfigProxy"));
        Assert.DoesNotContain(Logs.Messages(LogType.Warning), m => m.StartsWith("InitProtobuf"));

        facade.ShutDown();

        Assert.True(Logs.Contains(LogType.Log, "RemoveHotfix: patches removed"));
        Assert.True(Logs.Contains(LogType.Log, "LuaFacade OnTeardown"));
    }

    [Fact]
    public void The_app_facade_starts_the_host_through_its_seam()
    {
        Scripts.Install();
        // The factory hangs on the static AppServices.Current and would reach later tests, hence
        // the Reset in the finally block.
        AppServices.Current.LuaHostFactory = () => new LuaFacade();
        try
        {
            App.InitLua();

            Assert.IsType<LuaFacade>(App.LuaFacade);
            Assert.True(Logs.Contains(LogType.Log, "LuaFacade OnCreate: the scripts take over the start-up"));
            App.ShutDownLua();
            Assert.Null(App.LuaFacade);
        }
        finally
        {
            AppServices.Reset();
        }
    }

    [Fact]
    public void A_failing_teardown_still_lets_everything_go_and_raises()
    {
        // The failure is planted in RemoveHotfix, which StartUp does not run, so the boot succeeds
        // and the error first appears in ShutDown.
        Scripts.Script("RemoveHotfix", "error('cannot undo')").Script("Test/Live", "x = 1").Install();
        var facade = new LuaFacade();
        facade.StartUp();
        // Gives the teardown a live script to release; without it the check for an empty
        // LuaScript.Live would prove little.
        facade.RegisterLuaSystem("Test/Live");

        var error = Assert.ThrowsAny<NLua.Exceptions.LuaException>(facade.ShutDown);
        Host.Step();

        Assert.Contains("cannot undo", error.Message);
        Assert.Empty(LuaScript.Live);
        Assert.Null(GameObject.Find("LuaGCDelegate"));
        Assert.Equal(0, LuaFacade.ScriptCount);
    }

    [Fact]
    public void A_missing_boot_script_ends_the_boot_at_that_step()
    {
        // Hotfix comes before LuaFacade in the boot order, so its log line must be present even
        // though the boot then fails.
        Scripts.Without("LuaFacade").Install();
        var facade = new LuaFacade();

        var error = Assert.ThrowsAny<NLua.Exceptions.LuaException>(facade.StartUp);

        Assert.Contains("Load LuaFacade.lua.txt failed", error.Message);
        Assert.True(Logs.Contains(LogType.Log, "Hotfix: 0 patches installed"));
        Assert.Null(GameObject.Find("LuaGCDelegate"));
        // ShutDown has to work after a StartUp that threw, and still runs RemoveHotfix.
        facade.ShutDown();
        Assert.True(Logs.Contains(LogType.Log, "RemoveHotfix: patches removed"));
    }
}
