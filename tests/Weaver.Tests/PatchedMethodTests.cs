/*
 * Covers the contract between a woven method and the function in its slot: which arguments the
 * function receives, how its results are converted, and when the method's own body runs. Tests
 * install C# delegates through PatchScope, call the fixture normally and compare results, while
 * FakeLua records the argument list of each call. An instance method passes its object first,
 * followed by its parameters. PatchScope clears the slots afterwards, so each test starts
 * unpatched.
 */
using AppFramework.Lua;
using WeaverFixture;

namespace Weaver.Tests;

[Collection(HotfixCollection.Name)]
public sealed class PatchedMethodTests : IDisposable
{
    private readonly PatchScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Unpatched_methods_run_their_own_body()
    {
        var shapes = new Shapes();
        Assert.Equal(9, shapes.Area(3));
        Assert.Equal("area of x", shapes.Area("x"));
        // With an empty slot the host is not called at all.
        Assert.Empty(scope.Lua.Calls);
    }

    [Fact]
    public void One_function_serves_every_overload_of_a_name_and_its_result_is_converted()
    {
        var shapes = new Shapes();
        // Lua gives integers as long and other numbers as double.
        var filled = scope.Patch(typeof(Shapes), "Area", args => args.Length switch
        {
            2 when args[1] is int side => [(long)side * 100],
            3 => [7.0],
            _ => ["patched " + args[1]],
        });

        // The count covers the three Area overloads. Since args[0] is the object, a length of 2
        // means one parameter: Area(3) becomes 300, and Area(2, 5) turns 7.0 into 7.
        Assert.Equal(3, filled);
        Assert.Equal(300, shapes.Area(3));
        Assert.Equal(7, shapes.Area(2, 5));
        Assert.Equal("patched x", shapes.Area("x"));
        Assert.All(scope.Lua.Calls, call => Assert.Same(shapes, call[0]));
    }

    [Fact]
    public void A_static_method_passes_only_its_parameters()
    {
        // There is no instance in front here, so args[0] is already the first parameter.
        scope.Patch(typeof(Counter), "Twice", args => [(int)args[0]! + 1000L]);

        Assert.Equal(1005, Counter.Twice(5));
        Assert.Equal([5], Assert.Single(scope.Lua.Calls));
    }

    /// <summary>
    /// A nil result gives the enum's zero value, a number is taken as the underlying value, and a
    /// string is matched by member name: both 2 and "Proud" end as 2.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2L, 2)]
    [InlineData("Proud", 2)]
    public void Results_become_enums_with_nil_as_the_default(object? result, int mood)
    {
        scope.Patch(typeof(Counter), "Feel", _ => [result]);

        Assert.Equal((Mood)mood, new Counter().Feel(1));
    }

    [Fact]
    public void A_missing_result_is_nil_and_a_void_method_ignores_its_functions_result()
    {
        var shapes = new Shapes();
        // An empty result list counts as nil, not as an error.
        scope.Patch(typeof(Counter), "Maybe", _ => []);
        scope.Patch(typeof(Shapes), "Dispose", _ => ["ignored"]);

        Assert.Null(new Counter().Maybe(true));
        shapes.Dispose();
        // The patch replaced the body of Dispose, so the flag that body would set stays false.
        Assert.False(shapes.Disposed);
    }

    [Fact]
    public void A_result_that_cannot_become_the_result_type_is_an_error()
    {
        scope.Patch(typeof(Shapes), "Area", _ => [new object()]);

        Assert.Throws<InvalidCastException>(() => new Shapes().Area(1));
    }

    [Fact]
    public void Accessors_and_explicit_interface_members_are_patched_by_their_own_names()
    {
        var shapes = new Shapes();
        scope.Patch(typeof(Shapes), "get_Name", _ => ["from lua"]);
        scope.Patch(typeof(Shapes), "WeaverFixture.ILabelled.get_Label", _ => ["label from lua"]);

        // Getter and setter have separate slots: this assignment runs the real setter, and only
        // the read below is diverted.
        shapes.Name = "own";
        Assert.Equal("from lua", shapes.Name);
        Assert.Equal("label from lua", ((ILabelled)shapes).Label);
    }

    [Fact]
    public void A_struct_passes_a_copy_of_itself()
    {
        // The struct arrives boxed, so changes to it would not reach the caller's value. The patch
        // returns X as 4.0 where doubling would give 8, which proves the diversion.
        scope.Patch(typeof(Point), "Doubled", args => [((Point)args[0]!).X + 0.0]);

        Assert.Equal(4, new Point(4).Doubled());
    }

    [Fact]
    public void A_non_function_empties_every_slot_of_the_name()
    {
        var shapes = new Shapes();
        scope.Patch(typeof(Shapes), "Area", _ => [0L]);
        Assert.Equal(0, shapes.Area(3));

        // Clearing also returns the number of slots touched, and all three overloads go back to
        // their own bodies, as the calls below confirm.
        Assert.Equal(3, HotfixBridge.Patch(typeof(Shapes), "Area", "not a function"));

        Assert.Equal(9, shapes.Area(3));
        Assert.Equal(10, shapes.Area(2, 5));
        Assert.Equal("area of x", shapes.Area("x"));
    }

    /// <summary>
    /// Names are matched by exact case: "area" fails although "Area" has three slots.
    /// </summary>
    [Theory]
    [InlineData(typeof(Shapes), "Perimeter")]
    [InlineData(typeof(Shapes), "area")]
    [InlineData(typeof(Keeper<int>), "Keep")]
    [InlineData(typeof(OrbitCamera), "Zoom")]
    public void Patching_a_name_without_slot_zero_is_an_error(Type type, string name)
    {
        // Calls the bridge directly because PatchScope records a name before patching it, and
        // would ask for the same slotless name again on disposal.
        var error = Assert.Throws<ArgumentException>(() => HotfixBridge.Patch(type, name, (Func<object?[], object?[]>)(_ => [])));
        Assert.Contains(name, error.Message);
    }

    [Fact]
    public void An_error_inside_the_patch_reaches_the_caller()
    {
        scope.Patch(typeof(Shapes), "Area", _ => throw new InvalidOperationException("lua error"));

        // Assert.Throws wants the exact type, so the exception must arrive unwrapped.
        Assert.Equal("lua error", Assert.Throws<InvalidOperationException>(() => new Shapes().Area(1)).Message);
    }
}
