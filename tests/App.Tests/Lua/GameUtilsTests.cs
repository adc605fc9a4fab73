/*
 * Checks GameUtils.Raycast against box colliders set along the z axis, called from C# and from a
 * Lua script. Each case gets its own headless host, places its boxes, casts the shared forward ray
 * and checks the returned flag or the name of the object hit. Dispose resets the static trigger
 * setting as well as the host, so one case's setting doesn't reach the next.
 */
using AppFramework.Lua;
using Engine;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public sealed class GameUtilsTests : IDisposable
{
    readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });

    public void Dispose()
    {
        Physics.queriesHitTriggers = true;
        host.Dispose();
    }

    static GameObject Box(string name, float z, int layer, bool trigger = false)
    {
        var box = new GameObject(name) { layer = layer };
        box.transform.position = new Vector3(0, 0, z);
        box.AddComponent<BoxCollider>().isTrigger = trigger;
        return box;
    }

    static readonly Ray Forward = new(Vector3.zero, new Vector3(0, 0, 1));

    [Fact]
    public void Hits_the_nearest_object_far_away_but_looks_through_the_ignore_raycast_layer()
    {
        // The box on layer 2 is nearer, so getting "far" proves it was skipped and that the range
        // reaches 5000.
        Box("ignored", 5, layer: 2);
        Box("far", 5000, layer: 8);

        Assert.True(GameUtils.Raycast(Forward, out var hit));
        Assert.Equal("far", hit.gameObject!.name);
    }

    [Fact]
    public void Misses_give_false()
    {
        Box("behind", -5, layer: 0);

        Assert.False(GameUtils.Raycast(Forward, out _));
    }

    [Theory]
    [InlineData(true, "trigger")]
    [InlineData(false, "solid")]
    public void Triggers_are_hit_as_the_physics_settings_say(bool hitTriggers, string expected)
    {
        Physics.queriesHitTriggers = hitTriggers;
        Box("trigger", 3, layer: 0, trigger: true);
        Box("solid", 6, layer: 0);

        // With true, the trigger at 3 wins over the solid at 6; with false, the ray passes through
        // it.
        Assert.True(GameUtils.Raycast(Forward, out var hit));
        Assert.Equal(expected, hit.gameObject!.name);
    }

    [Fact]
    public void Scripts_get_the_hit_back_as_a_second_result()
    {
        Box("target", 4, layer: 0);
        var env = LuaTestHost.Env;
        env.SetGlobal("ray", Forward);

        // Lua receives the C# out parameter as an extra return value after the bool.
        var results = env.DoString("local ok, hit = CS.AppFramework.Lua.GameUtils.Raycast(ray) return ok, hit.gameObject.name");

        Assert.Equal(new object[] { true, "target" }, results);
        env.SetGlobal("ray", null);
    }
}
