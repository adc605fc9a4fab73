/*
 * Runs the bridge against a real Lua state in place of the delegate-based fake. The constructor
 * plugs in NLuaInvoker and exposes HotfixBridge.Patch to scripts as the global hotfix. Each test
 * then runs a script that installs functions and calls the woven fixture classes from C#, so
 * values cross the language border in both directions. Dispose empties the slots before it closes
 * the Lua state the functions live in.
 */
using AppFramework.Lua;
using NLua;
using WeaverFixture;

namespace Weaver.Tests;

// The bridge driven by real Lua functions, as the "Hotfix" script installs them.
[Collection(HotfixCollection.Name)]
public sealed class LuaPatchTests : IDisposable
{
    private readonly Lua lua = new();

    public LuaPatchTests()
    {
        HotfixBridge.Invoker = new NLuaInvoker(lua);
        lua["hotfix"] = (Func<Type, string, object?, int>)HotfixBridge.Patch;
    }

    public void Dispose()
    {
        // There is no PatchScope here to remember what was patched: a script that patches another
        // name needs it added to this list, or its function stays in the slot after the Lua state
        // is gone.
        foreach (var (type, name) in new[] { (typeof(Shapes), "Area"), (typeof(Counter), "TryTake"), (typeof(Counter), "Swap"), (typeof(Person), ".ctor") })
            HotfixBridge.Patch(type, name, null);
        HotfixBridge.Invoker = null;
        lua.Dispose();
    }

    /// <summary>
    /// Publishes each type as a Lua global first, so the script can hand it to hotfix by name.
    /// </summary>
    private void Run(string script, params (string Name, Type Type)[] classes)
    {
        foreach (var (name, type) in classes)
            lua[name] = type;
        lua.DoString(script);
    }

    [Fact]
    public void A_lua_function_diverts_every_overload_and_its_numbers_become_the_result_type()
    {
        // Lua has one function for the three overloads and tells them apart by its arguments:
        // Area(3) leaves b nil and gives 30, Area(3, 4) gives 12.0, and a string takes the last
        // branch.
        Run("""
            hotfix(Shapes, "Area", function(self, a, b)
              if b then return a * b + 0.0 end
              if type(a) == "number" then return a * 10 end
              return "lua " .. tostring(a)
            end)
            """, ("Shapes", typeof(Shapes)));
        var shapes = new Shapes();

        Assert.Equal(30, shapes.Area(3));
        Assert.Equal(12, shapes.Area(3, 4));
        Assert.Equal("lua x", shapes.Area("x"));
    }

    [Fact]
    public void Out_and_ref_values_come_back_as_extra_lua_results()
    {
        // By-ref values follow the return value: TryTake(4) yields false and then 5 for left. Swap
        // is void, so its results start with the first ref parameter and (1, 2) becomes (2, 1).
        Run("""
            hotfix(Counter, "TryTake", function(self, amount) return false, amount + 1 end)
            hotfix(Counter, "Swap", function(self, a, b) return b, a end)
            """, ("Counter", typeof(Counter)));
        int a = 1, b = 2;

        Assert.False(new Counter().TryTake(4, out var left));
        new Counter().Swap(ref a, ref b);

        Assert.Equal((5, 2, 1), (left, a, b));
    }

    [Fact]
    public void A_lua_constructor_patch_sees_the_built_object()
    {
        Run("""hotfix(Person, ".ctor", function(self, name) self.Name = self.Name .. " (from lua)" end)""", ("Person", typeof(Person)));

        Assert.Equal("Ann (from lua)", new Person("Ann").Name);
    }

    [Fact]
    public void Nil_or_a_table_empties_the_slots()
    {
        // The table is not a LuaFunction, so the second call clears what the first installed and
        // Area(3) is 9 again.
        Run("""
            hotfix(Shapes, "Area", function() return 0 end)
            hotfix(Shapes, "Area", {})
            """, ("Shapes", typeof(Shapes)));

        Assert.Equal(9, new Shapes().Area(3));
    }
}
