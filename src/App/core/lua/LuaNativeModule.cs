using KeraLua;
using LuaState = KeraLua.Lua;
using LuaNativeFunction = KeraLua.LuaFunction;

namespace AppFramework.Lua;

// Builds a module table of native functions. A native function never raises a Lua error itself
// (that would unwind through managed frames): it answers true and its results, or false and a
// message, and a small Lua wrapper turns the second form into error().
[NoHotfix]
internal sealed class LuaNativeModule
{
    const string Wrapper = """
        local raw = ...
        local error = error
        local function check(ok, ...)
            if not ok then error((...), 2) end
            return ...
        end
        local module = {}
        for name, f in pairs(raw) do
            module[name] = function(...) return check(f(...)) end
        end
        return module
        """;

    readonly List<KeyValuePair<string, LuaNativeFunction>> functions = [];

    public LuaNativeModule Add(string name, Func<LuaState, int> body)
    {
        functions.Add(KeyValuePair.Create<string, LuaNativeFunction>(name, pointer => Guard(pointer, body)));
        return this;
    }

    // The opener: leaves the module table on the stack.
    public int Open(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        if (state.LoadString(Wrapper, "LuaNativeModule") != LuaStatus.OK)
            return 1;
        state.NewTable();
        foreach (var (name, function) in functions)
        {
            state.PushCFunction(function);
            state.SetField(-2, name);
        }
        if (state.PCall(1, 1, 0) != LuaStatus.OK)
            return 1;
        return 1;
    }

    // Native code that recurses must make room on the Lua stack at every level.
    public static void EnsureStack(LuaState state)
    {
        if (!state.CheckStack(16))
            throw new InvalidOperationException("Lua stack overflow (nested too deep)");
    }

    static int Guard(IntPtr pointer, Func<LuaState, int> body)
    {
        var state = LuaState.FromIntPtr(pointer);
        var top = state.GetTop();
        try
        {
            var count = body(state);
            state.PushBoolean(true);
            state.Insert(-(count + 1));
            return count + 1;
        }
        catch (Exception e)
        {
            state.SetTop(top);
            state.PushBoolean(false);
            state.PushString(e.Message);
            return 2;
        }
    }
}
