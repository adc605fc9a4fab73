/*
 * Patches the enter and exit methods of SimpleState from Lua and checks how far hotfix_private
 * reaches. The view it returns opens the non-public members of the patched class, for the object
 * passed in, while the patch is running. The cases set this against a call from a plain chunk, a
 * view kept after its patch ended, and an object and a member of another class. Results come back
 * through Lua globals, since a patch runs inside the C# call that triggers it.
 */
using AppFramework.Lua;
using NLua.Exceptions;

namespace App.Tests.Lua;

// A patch sees its own class's non-public members through hotfix_private(self); nothing else does.
[Collection(LuaCollection.Name)]
public sealed class HotfixPrivateViewTests : IDisposable
{
    readonly LuaEnv env = LuaTestHost.Env;

    public void Dispose()
    {
        // Patches and globals stay in the shared VM, so both slots are emptied even when a case
        // patched only one of them.
        env.DoString("hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', nil) hotfix('AppFramework.Lua.SimpleState', 'DoOnExit', nil)");
        env.SetGlobal("state", null);
        env.SetGlobal("kept", null);
    }

    [Fact]
    public void A_patch_reads_writes_and_calls_its_class_s_non_public_members()
    {
        var state = new SimpleState(7, 3);

        env.DoString("""
            exited = 0
            hotfix('AppFramework.Lua.SimpleState', 'DoOnExit', function(self) exited = exited + 1 end)
            hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', function(self)
                local own = hotfix_private(self)
                seen = own.mID * 100 + own.mNextStateID
                own.mNextStateID = 9
                own:DoOnExit()
            end)
            """);
        // Enter calls DoOnEnter, which is now the Lua function above.
        state.Enter();

        // 7 * 100 + 3 = 703, so one number proves that both private fields were read.
        Assert.Equal(703L, Convert.ToInt64(env.GetGlobal("seen")));
        Assert.Equal(9, state.GetNextStateID());
        // The call through the view landed in the patched DoOnExit, so patches apply to calls made
        // from Lua too.
        Assert.Equal(1L, Convert.ToInt64(env.GetGlobal("exited")));
    }

    [Fact]
    public void A_script_outside_the_patch_cannot_reach_the_non_public_members()
    {
        var state = new SimpleState(7, 3);
        env.SetGlobal("state", state);
        env.DoString("hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', function(self) kept = hotfix_private(self) end)");

        // The class is patched, but this chunk is no patch of it.
        Assert.Null(env.DoString("return state.mID")[0]);
        var outside = Assert.ThrowsAny<LuaException>(() => env.DoString("return hotfix_private(state).mID"));
        Assert.Contains("running patch", outside.Message);

        // A view kept after its patch returned is dead.
        state.Enter();
        var kept = Assert.ThrowsAny<LuaException>(() => env.DoString("return kept.mID"));
        Assert.Contains("ended", kept.Message);
    }

    [Fact]
    public void A_patch_sees_no_other_class_s_non_public_members()
    {
        var machine = new SimpleStateMachine();
        var state = new SimpleState(7, 3);
        machine.AddState(state);
        env.SetGlobal("machine", machine);
        env.DoString("""
            hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', function(self)
                local ok, problem = pcall(hotfix_private, machine)
                refused = not ok and tostring(problem)
                local own = hotfix_private(self)
                local gotField, fieldProblem = pcall(function() return own.mDicStates end)
                strayField = gotField or tostring(fieldProblem)
            end)
            """);
        // The finally clears the global even if the state change throws, because Dispose doesn't
        // know about "machine".
        try
        {
            machine.GoToState(7);
        }
        finally
        {
            env.SetGlobal("machine", null);
        }

        // Had the call succeeded, "refused" would hold false and the cast to string would fail.
        Assert.Contains("running patch", (string)env.GetGlobal("refused")!);
        Assert.Contains("no member 'mDicStates'", (string)env.GetGlobal("strayField")!);
    }
}
