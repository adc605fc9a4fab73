/*
 * Registers mediators, proxies, commands and systems written in Lua through LuaFacade and checks
 * their whole life, from registration to disposal. The constructor installs small scripts that
 * write each callback into a shared record, which Events() returns in order. Most cases also look
 * at LuaScript.Live, the list of scripts still held, to show that removal, refusal, failure or
 * completion lets a script go. Paths may be given with dots or slashes, and the slash form is the
 * name under which a part is found.
 */
using AppFramework.Lua;
using Engine;
using Mvc;
using NLua;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public sealed class LuaActorTests : LuaHostTest
{
    readonly LuaFacade lua = new();

    public LuaActorTests()
    {
        // The scripts put Record in front of their own text where they need the record function.
        // "Test/Deaf" has a handler but no interest list, and "Test/Failing" raises an error as
        // soon as it is executed.
        Scripts
            .Script("Test/Mediator", Record + """
                _G.mediatorRuns = (_G.mediatorRuns or 0) + 1
                ListNotificationInterests = { 'Test_Ping' }
                function OnRegister() record('mediator register') end
                function HandleNotification(n) record('handle ' .. n.Name .. ' ' .. tostring(n.Body)) end
                function OnRemove() record('mediator remove') end
                """)
            .Script("Test/Deaf", Record + "function HandleNotification(n) record('deaf heard') end")
            .Script("Test/Proxy", Record + """
                value = 5
                function OnRegister() record('proxy register') end
                function OnRemove() record('proxy remove') end
                """)
            .Script("Test/Command", Record + """
                function Execute(n)
                    record('execute ' .. n.Name)
                    return require('util').cs_generator(function()
                        coroutine.yield(CS.Engine.WaitForSeconds(0.1))
                        record('resumed')
                    end)
                end
                """)
            .Script("Test/Bare", Record + "function Execute(n) record('bare ' .. n.Name) end")
            .Script("Test/Failing", "function Execute(n) error('command broke') end")
            .Script("Test/System", Record + """
                _G.systemRuns = (_G.systemRuns or 0) + 1
                function OnRegister(param) record('system register ' .. tostring(param)) end
                function OnRemove() record('system remove') end
                """)
            .Install();
        // The run counters are globals of a VM shared with other tests, so they start from zero
        // here rather than from whatever an earlier case reached.
        Env.DoString("_G.mediatorRuns, _G.systemRuns = 0, 0");
    }

    [Fact]
    public void A_scripted_mediator_is_registered_under_its_path_hears_its_names_and_is_disposed_at_removal()
    {
        // Registered with a dot and retrieved with a slash: both spellings lead to the same
        // mediator.
        lua.RegisterLuaMediator("Test.Mediator");
        var mediator = (LuaMediator)App.RetrieveMediator("Test/Mediator")!;

        App.SendNotification("Test_Ping", "body");
        // This name is not in the script's interest list, so it must leave no entry in the record.
        App.SendNotification("Test_Other", "ignored");

        Assert.True(lua.HasLuaMediator("Test.Mediator"));
        Assert.Same(mediator.Script, lua.RetrieveLuaMediator("Test/Mediator"));
        // The script table holds its C# owner under "this", which is how Lua code gets back to the
        // mediator.
        Assert.Same(mediator, Env.Get(mediator.Script!, "this"));
        Assert.False(mediator.Disposed);
        Assert.True(Logs.Contains(LogType.Log, "LuaFacade RegisterLuaMediator mediatorScript:Test/Mediator."));

        lua.RemoveLuaMediator("Test.Mediator");

        Assert.Equal(["mediator register", "handle Test_Ping body", "mediator remove"], Events());
        Assert.True(mediator.Disposed);
        // The mediator object outlives its removal here, but its script reference is dropped, so
        // later code must not expect a table.
        Assert.Null(mediator.Script);
        Assert.Null(lua.RetrieveLuaMediator("Test/Mediator"));
        Assert.Empty(LuaScript.Live);
    }

    [Fact]
    public void A_second_mediator_under_a_used_path_runs_its_script_and_is_let_go_at_once()
    {
        lua.RegisterLuaMediator("Test/Mediator");
        lua.RegisterLuaMediator("Test.Mediator");

        // The script runs before the name is found to be taken, so its top-level code has run
        // twice although only one mediator is registered.
        Assert.Equal(2L, Convert.ToInt64(Env.GetGlobal("mediatorRuns")));
        Assert.Single(LuaScript.Live);
        // The survivor is the first one, as registered under the path; the second was disposed at
        // once.
        Assert.Same(App.RetrieveMediator("Test/Mediator"), LuaScript.Live[0]);
    }

    [Fact]
    public void A_second_InitView_keeps_the_first_view_and_DisposeView_without_one_does_nothing()
    {
        lua.RegisterLuaMediator("Test/Deaf");
        var mediator = (LuaMediator)App.RetrieveMediator("Test/Deaf")!;
        // No view exists yet, so this call must pass without an error.
        mediator.DisposeView();

        mediator.InitView("NoSuchPackage", "Main");
        var view = mediator.UIView;
        mediator.InitView("NoSuchPackage", "Other");

        Assert.NotNull(view);
        // The second InitView is ignored even though it names another component; a caller has to
        // dispose the view before making a new one.
        Assert.Same(view, mediator.UIView);
        mediator.DisposeView();
        Assert.Null(mediator.UIView);
        Assert.Null(mediator.ViewComponent);
    }

    [Fact]
    public void A_mediator_without_an_interest_list_hears_nothing()
    {
        lua.RegisterLuaMediator("Test/Deaf");

        App.SendNotification("Test_Ping");

        // A script with no ListNotificationInterests gives an empty list, not null, so the
        // framework can walk it as usual.
        Assert.Empty(((LuaMediator)App.RetrieveMediator("Test/Deaf")!).ListNotificationInterests());
        Assert.Empty(Events());
    }

    [Fact]
    public void Retrieving_a_core_mediator_as_a_scripted_one_is_an_invalid_cast()
    {
        App.RegisterMediator(new Mediator("Core/Plain"));

        // The name exists but belongs to a plain C# mediator, which has no script to return. An
        // absent name gives null instead of throwing.
        Assert.Throws<InvalidCastException>(() => lua.RetrieveLuaMediator("Core/Plain"));
        Assert.Null(lua.RetrieveLuaMediator("Core/Absent"));
    }

    [Fact]
    public void A_scripted_proxy_keeps_its_data_in_its_script()
    {
        lua.RegisterLuaProxy("Test.Proxy");
        var proxy = (LuaProxy)App.RetrieveProxy("Test/Proxy")!;

        Assert.True(lua.HasLuaProxy("Test/Proxy"));
        // Lua integers arrive in C# as long, hence 5L.
        Assert.Equal(5L, Env.Get(lua.RetrieveLuaProxy("Test.Proxy")!, "value"));
        // Data is closed for reading and writing alike: a scripted proxy's values are read from
        // its script table.
        Assert.Throws<NotImplementedException>(() => proxy.Data);
        Assert.Throws<NotImplementedException>(() => proxy.Data = 1);

        lua.RemoveLuaProxy("Test.Proxy");

        Assert.Equal(["proxy register", "proxy remove"], Events());
        Assert.False(lua.HasLuaProxy("Test/Proxy"));
        Assert.Empty(LuaScript.Live);
    }

    [Fact]
    public void A_second_proxy_under_a_used_path_takes_the_place_of_the_first_which_is_let_go()
    {
        lua.RegisterLuaProxy("Test/Proxy");
        var first = (LuaProxy)App.RetrieveProxy("Test/Proxy")!;
        lua.RegisterLuaProxy("Test/Proxy");

        // Unlike mediators and systems, proxies give way to a newcomer: the second takes the name
        // and the first loses its script.
        Assert.NotSame(first, App.RetrieveProxy("Test/Proxy"));
        Assert.Null(first.Script);
        Assert.Single(LuaScript.Live);
    }

    [Fact]
    public void A_scripted_command_runs_per_notification_and_waits_on_what_Execute_returns()
    {
        lua.RegisterLuaCommand("Test_Go", "Test.Command");

        lua.SendNotification("Test_Go", null, null);

        Assert.True(lua.HasLuaCommand("Test_Go", "Test/Command"));
        // Execute has run up to its first yield inside SendNotification, so the entry is there
        // before any frame is stepped.
        Assert.Equal(["execute Test_Go"], Events());
        // The coroutine is waiting for 0.1 seconds, so the script must stay live until it has
        // finished.
        Assert.Single(LuaScript.Live);
        // 0.2 seconds is past the 0.1 second wait, enough for the coroutine to resume and end.
        Host.StepSeconds(0.2);
        Assert.Equal(["execute Test_Go", "resumed"], Events());
        Assert.Empty(LuaScript.Live);
        Assert.True(Logs.Contains(LogType.Log, "LuaCommand:Test/Command executing end."));

        lua.RemoveLuaCommand("Test_Go", "Test.Command");
        lua.SendNotification("Test_Go", null, null);
        Assert.False(lua.HasLuaCommand("Test_Go", "Test/Command"));
        // Still the two entries from the first run, so the notification sent after removal started
        // nothing.
        Assert.Equal(2, Events().Length);
    }

    [Fact]
    public void A_command_whose_Execute_returns_nothing_ends_a_frame_later_and_runs_overlap()
    {
        lua.RegisterLuaCommand("Test_Bare", "Test/Bare");

        App.SendNotification("Test_Bare");
        App.SendNotification("Test_Bare");

        Assert.Equal(["bare Test_Bare", "bare Test_Bare"], Events());
        // Each notification gets its own script instance, and neither waits for the other. Even
        // with nothing to wait for, both stay live until the next frame.
        Assert.Equal(2, LuaScript.Live.Count);
        Host.Step();
        Assert.Empty(LuaScript.Live);
    }

    [Fact]
    public void A_command_whose_script_fails_is_reported_by_the_runner_and_leaves_nothing_live()
    {
        lua.RegisterLuaCommand("Test_Fail", "Test/Failing");

        App.SendNotification("Test_Fail");

        // The type pattern is matched as a whole before the &&, so the message must fit for an
        // exception entry as well as for an error entry.
        Assert.Contains(Logs.Entries, e => e.Type is LogType.Exception or LogType.Error && e.Message.Contains("command broke"));
        Assert.Empty(LuaScript.Live);
    }

    [Fact]
    public void A_running_command_is_stopped_and_disposed_at_shut_down()
    {
        lua.RegisterLuaCommand("Test_Go", "Test/Command");
        App.SendNotification("Test_Go");

        // Disposing the scripts also has to stop the coroutine, which is still in its wait.
        LuaScript.DisposeAll();
        // Steps beyond the wait: a coroutine left running would add "resumed" to the record.
        Host.StepSeconds(0.2);

        Assert.Equal(["execute Test_Go"], Events());
        Assert.Empty(LuaScript.Live);
    }

    [Fact]
    public void A_scripted_system_gets_its_parameter_and_a_second_one_under_its_name_is_refused()
    {
        lua.RegisterLuaSystem("Test.System", "first");
        lua.RegisterLuaSystem("Test/System", "second");

        Assert.Equal(["system register first"], Events());
        // As with mediators, the refused script has already run its top level, but its OnRegister
        // was not called, so "second" never reaches the record.
        Assert.Equal(2L, Convert.ToInt64(Env.GetGlobal("systemRuns")));
        Assert.True(Logs.Contains(LogType.Warning, "SystemManager: system: Test/System already exist, ignoring system loading."));
        Assert.Single(LuaScript.Live);
        Assert.True(lua.HasLuaSystem("Test.System"));
        Assert.NotNull(lua.RetrieveLuaSystem("Test.System"));

        lua.RemoveLuaSystem("Test.System");

        Assert.Equal(["system register first", "system remove"], Events());
        Assert.False(lua.HasLuaSystem("Test/System"));
        Assert.Null(lua.RetrieveLuaSystem("Test/System"));
        Assert.Empty(LuaScript.Live);
    }
}
