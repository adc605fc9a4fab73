/*
 * Tests the crossing between compiled code and script tables in both directions. StartFacade
 * installs a small bundle and starts a LuaFacade on it; the tests then fetch script functions as
 * delegates, or build a Lua table from C# values and hand it to a script. The command script
 * reports through record, and Events gives those lines back for comparison. Each test shuts its
 * facade down at the end.
 */
using AppFramework.Lua;
using Engine;
using Gui;
using NLua;

namespace App.Tests.Lua;

// What compiled code and scripts hand each other: a script table's function as a typed callable,
// and key-value tables of UI objects and C# callbacks as notification bodies.
[Collection(LuaCollection.Name)]
public sealed class ScriptTableTests : LuaHostTest
{
    /// <summary>
    /// A custom delegate beside the Func used for Describe, so that both kinds of delegate type are
    /// covered.
    /// </summary>
    delegate bool IsExpired(int planId);

    /// <summary>
    /// The scripts must be installed before StartUp, which runs the LuaFacade script; the one given
    /// here does nothing in OnCreate, so the tests register what they need themselves. Record is
    /// put in front of the command's source because that script calls record.
    /// </summary>
    LuaFacade StartFacade()
    {
        Scripts.Script("LuaFacade", "function OnCreate() end")
            .Script("Test/M/Proxy", """
                Calls = 0
                function IsTargetStudyingPlanExpired(planId) Calls = Calls + 1 return planId > 1 end
                function Describe(name, count) return name .. " x" .. tostring(count) end
                NotAFunction = 5
                """)
            .Script("Test/BodyCommand", Record + """
                function Execute(notification)
                    local body = notification.Body
                    record(body.Tutorial_type .. " " .. body.Tutorial_clickObject.Name .. " " .. body.openType)
                    record(tostring(#body.Tutorial_clickCallback) .. " " .. type(body.Tutorial_clickCallback[1]))
                    record(tostring(body.Tutorial_clickCallback[1]()))
                    record(body.add(2, 3) .. "")
                    record(body.nested.inner)
                end
                """)
            .Install();
        var facade = new LuaFacade();
        facade.StartUp();
        return facade;
    }

    [Fact]
    public void A_script_proxys_function_is_called_from_CSharp_as_a_typed_callable()
    {
        var facade = StartFacade();
        // The name is registered with dots and retrieved with slashes; both must reach the same
        // script.
        facade.RegisterLuaProxy("Test.M.Proxy");
        var table = facade.RetrieveLuaProxy("Test/M/Proxy");

        var expired = facade.GetLuaFunction<IsExpired>(table, "IsTargetStudyingPlanExpired")!;
        var describe = facade.GetLuaFunction<Func<string, int, string>>(table, "Describe")!;

        Assert.False(expired(1));
        Assert.True(expired(2));
        // The script's globals live in its own table, so Calls can be read there; 2 shows that
        // each delegate call ran the script function once.
        Assert.Equal(2L, Env.Get(table!, "Calls"));
        Assert.Equal("小星 x3", describe("小星", 3));
        // A value that is no function, a missing key and a null table each give null instead of an
        // exception.
        Assert.Null(facade.GetLuaFunction<IsExpired>(table, "NotAFunction"));
        Assert.Null(facade.GetLuaFunction<IsExpired>(table, "Missing"));
        Assert.Null(facade.GetLuaFunction<IsExpired>(null, "IsTargetStudyingPlanExpired"));
        Assert.Contains("LuaFacade GetLuaFunction: no function Missing in the script table.", Logs.Messages(LogType.Warning));
        facade.ShutDown();
    }

    [Fact]
    public void A_key_value_table_carries_UI_objects_texts_and_callbacks_into_a_script_command()
    {
        var facade = StartFacade();
        facade.RegisterLuaCommand("Test_Body", "Test/BodyCommand");
        var button = new GButton { Name = "btnTasks" };
        var clicks = 0;
        // Nested collections must become Lua tables too: the list is read with index 1 and has
        // length 1, and the inner dictionary is read by key.
        var body = facade.NewKeyValueTable(new Dictionary<string, object?>
        {
            ["Tutorial_type"] = "Tutorial_header_PlanetMap_ClickTasks_Command",
            ["Tutorial_clickObject"] = button,
            ["Tutorial_clickCallback"] = new List<Action> { () => clicks++ },
            ["openType"] = "4",
            ["add"] = new Func<int, int, int>((a, b) => a + b),
            ["nested"] = new Dictionary<string, string> { ["inner"] = "里面" },
        });

        App.SendNotification("Test_Body", body);
        Host.Step();

        // The nil is the result of calling an Action: tostring raises when given no value at all,
        // so the call has to yield a nil. The 5 is the sum from add, turned into text by the
        // script.
        Assert.Equal(["Tutorial_header_PlanetMap_ClickTasks_Command btnTasks 4", "1 function", "nil", "5", "里面"], Events());
        Assert.Equal(1, clicks);
        facade.ShutDown();
    }

    [Fact]
    public void A_callback_that_throws_raises_in_the_script_that_called_it()
    {
        var facade = StartFacade();
        var body = facade.NewKeyValueTable([KeyValuePair.Create<string, object?>("fail", new Action(() => throw new InvalidOperationException("no")))]);
        // The chunk returns a function so that the table can be passed as an argument. pcall
        // catches the C# exception as a Lua error, and tostring is there because the error value
        // need not be a string.
        var call = (LuaFunction)Env.DoString("return function(t) local ok, e = pcall(t.fail) return ok, tostring(e) end")[0]!;

        var results = Env.Call(call, body);

        Assert.Equal(false, results[0]);
        Assert.Contains("Exception", (string)results[1]!);
        facade.ShutDown();
    }
}
