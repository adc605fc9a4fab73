/*
 * Checks LuaRoutine, which lets C# step a Lua coroutine like an enumerator, and the locking of the
 * VM itself. MoveNext resumes the coroutine up to its next yield, Current then holds the yielded
 * value, and Finished is set once the body has ended or raised.
 */
using AppFramework.Lua;
using NLua.Exceptions;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LuaRoutineTests
{
    [Fact]
    public void Each_step_resumes_the_coroutine_and_yields_what_it_waits_on()
    {
        var env = LuaTestHost.Env;
        // The arguments after the function are passed to it on the first step, so name is 'cmd'.
        // Two yields mean two MoveNext calls that return true; the third runs the rest and returns
        // false.
        var routine = (LuaRoutine)env.DoString("""
            steps = {}
            return require('util').cs_generator(function(name)
                steps[#steps + 1] = 'start ' .. name
                coroutine.yield(5)
                steps[#steps + 1] = 'after wait'
                coroutine.yield()
                steps[#steps + 1] = 'end'
            end, 'cmd')
            """)[0]!;

        Assert.True(routine.MoveNext());
        Assert.Equal(5L, routine.Current);
        Assert.Equal("start cmd", env.DoString("return table.concat(steps, ',')")[0]);
        Assert.True(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.False(routine.MoveNext());
        Assert.True(routine.Finished);
        // Stepping a finished routine must return false again without an error, and the steps list
        // below shows that nothing ran twice.
        Assert.False(routine.MoveNext());
        Assert.Equal("start cmd,after wait,end", env.DoString("return table.concat(steps, ',')")[0]);
    }

    [Fact]
    public void An_error_inside_the_coroutine_comes_back_to_the_stepper()
    {
        var routine = (LuaRoutine)LuaTestHost.Env.DoString(
            "return require('util').cs_generator(function() coroutine.yield() error('broken step') end)")[0]!;

        Assert.True(routine.MoveNext());
        // The error surfaces from the MoveNext that resumed the coroutine, not from the one that
        // created or first stepped it.
        var error = Assert.ThrowsAny<LuaException>(() => routine.MoveNext());
        Assert.Contains("broken step", error.Message);
        Assert.True(routine.Finished);
    }

    [Fact]
    public void Entries_from_several_threads_are_serialised()
    {
        var env = LuaTestHost.Env;
        env.DoString("counter = 0");

        // Each chunk reads the counter, spins briefly and writes it back. Two chunks running at
        // once would lose an increment, so the exact total of 8 × 200 = 1600 shows that each
        // DoString holds the VM to its end.
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 200; i++)
                env.DoString("local c = counter for _ = 1, 10 do end counter = c + 1");
        });

        Assert.Equal(1600L, Convert.ToInt64(env.GetGlobal("counter")));
    }
}
