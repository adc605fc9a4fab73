/*
 * Checks the timing of the periodic Lua garbage collection and the lifetime of the engine object
 * that drives it. The timing rule is tested on LuaGcClock alone with made-up times, and the object
 * is tested in a headless world by counting the VM's ticks.
 */
using AppFramework.Lua;
using Engine;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LuaGCDelegateTests
{
    [Fact]
    public void Ticks_only_when_more_than_a_second_has_passed()
    {
        var clock = new LuaGcClock(LuaGCDelegate.GcInterval);
        var ticked = new List<float>();

        // The limit itself is not enough: 1.0 is skipped and 1.01 ticks. From there 1.5 is too
        // early, 2.02 is 1.01 later and ticks, and 2.03 is again too early.
        foreach (var now in new[] { 0.5f, 1.0f, 1.01f, 1.5f, 2.02f, 2.03f })
            if (clock.Due(now))
            {
                ticked.Add(now);
                clock.Ticked(now);
            }

        Assert.Equal([1.01f, 2.02f], ticked);
    }

    [Fact]
    public void Init_makes_one_surviving_object_and_Dispose_then_Init_makes_a_new_one()
    {
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        var env = LuaTestHost.Env;

        LuaGCDelegate.Init();
        // The repeated Init must find the existing object; a second component would fail
        // Assert.Single.
        LuaGCDelegate.Init();
        var first = GameObject.Find("LuaGCDelegate");
        Assert.NotNull(first);
        Assert.Single(first.GetComponents<LuaGCDelegate>());

        // The last tick time is class-wide and outlives earlier test worlds.
        var before = env.TickCount;
        // Stepping past the old tick time guarantees a due tick. With LastGcTime at 4, 6.5 seconds
        // pass and 1 to 7 ticks are accepted.
        host.StepSeconds(LuaGCDelegate.LastGcTime + 2.5);
        Assert.InRange(env.TickCount - before, 1, (int)(LuaGCDelegate.LastGcTime + 3));

        LuaGCDelegate.Dispose();
        host.Step();
        Assert.True(first.IsNull());
        Assert.Null(GameObject.Find("LuaGCDelegate"));
        LuaGCDelegate.Init();
        var second = GameObject.Find("LuaGCDelegate");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        LuaGCDelegate.Dispose();
    }
}
