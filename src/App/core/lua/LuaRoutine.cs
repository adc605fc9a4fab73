/*
 * Lets C# code step a Lua coroutine through IEnumerator. The util module wraps a coroutine in a
 * step function, and LuaRoutine calls that function on each MoveNext until it reports the end or
 * fails. From then on the step is null, which marks the routine as finished.
 */
using System.Collections;
using NLua;

namespace AppFramework.Lua;

// A Lua coroutine seen as a step routine: each step resumes it, and what it yields is what the
// step routine waits on (nothing: the next frame). Scripts make one with
// require("util").cs_generator(fn, ...).
[NoHotfix]
public sealed class LuaRoutine : IEnumerator
{
    readonly LuaEnv env;
    NLua.LuaFunction? step;

    internal LuaRoutine(LuaEnv env, NLua.LuaFunction step)
    {
        this.env = env;
        this.step = step;
    }

    public object? Current { get; private set; }

    public bool Finished => step is null;

    public bool MoveNext()
    {
        // Stays false after the end or a Stop, without entering Lua again.
        if (step is null)
            return false;
        object?[] results;
        try
        {
            results = env.Call(step);
        }
        catch
        {
            Stop();
            throw;
        }
        // The step returns true plus the yielded value, or false at the end. A coroutine that
        // yields 5 and then returns gives (true, 5), so Current is 5, then false, which stops the
        // routine.
        if (results.Length > 0 && results[0] is true)
        {
            Current = results.Length > 1 ? results[1] : null;
            return true;
        }
        Stop();
        return false;
    }

    public void Reset() => throw new NotSupportedException("A Lua routine cannot be restarted.");

    public void Stop()
    {
        Current = null;
        env.Release(step);
        step = null;
    }

    internal sealed class Factory(LuaEnv env)
    {
        public LuaRoutine Create(NLua.LuaFunction step) => new(env, step);
    }

    /// <summary>
    /// Takes the routine maker as the chunk's argument. Using args.n keeps nil arguments:
    /// cs_generator(fn, 1, nil) still passes two.
    /// </summary>
    internal const string UtilModule = """
        local newRoutine = ...
        local coroutine, error, pack, unpack = coroutine, error, table.pack, table.unpack
        local util = {}
        function util.cs_generator(fn, ...)
            local args = pack(...)
            local co = coroutine.create(function() return fn(unpack(args, 1, args.n)) end)
            return newRoutine(function()
                local ok, value = coroutine.resume(co)
                if not ok then error(value, 0) end
                if coroutine.status(co) == "dead" then return false end
                return true, value
            end)
        end
        package.preload.util = function() return util end
        """;
}
