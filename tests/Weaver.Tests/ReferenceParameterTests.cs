/*
 * Checks how out, ref and in parameters cross between a hooked method and its patch. Each patch
 * receives the arguments as an array and returns a list of results, which the hook spreads over
 * the return value and the by-reference parameters. The scope is disposed after each test.
 */
using WeaverFixture;

namespace Weaver.Tests;

[Collection(HotfixCollection.Name)]
public sealed class ReferenceParameterTests : IDisposable
{
    private readonly PatchScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void An_out_parameter_is_not_passed_in_and_comes_back_after_the_result()
    {
        var counter = new Counter();
        // Unpatched, taking 3 from 10 would leave 7, so 42 can only come from the patch.
        scope.Patch(typeof(Counter), "TryTake", args => [true, 42L]);

        Assert.True(counter.TryTake(3, out var left));

        Assert.Equal(42, left);
        Assert.Equal(10, counter.Left);
        Assert.Equal([counter, 3], Assert.Single(scope.Lua.Calls));
    }

    [Fact]
    public void Ref_parameters_are_passed_in_and_stored_back_in_order_for_a_void_method()
    {
        // args[0] is the instance; the values start at args[1].
        scope.Patch(typeof(Counter), "Swap", args => [(int)args[1]! * 10L, (int)args[2]! * 10L]);
        int a = 1, b = 2;

        new Counter().Swap(ref a, ref b);

        Assert.Equal((10, 20), (a, b));
        Assert.Equal([1, 2], Assert.Single(scope.Lua.Calls)[1..]);
    }

    [Fact]
    public void An_in_parameter_is_passed_in_and_never_written()
    {
        // 5 + 1 becomes the result, and the extra 99 must not reach value.
        scope.Patch(typeof(Counter), "Peek", args => [(int)args[1]! + 1, 99L]);
        var value = 5;

        Assert.Equal(6, new Counter().Peek(in value));
        Assert.Equal(5, value);
    }

    [Fact]
    public void Unpatched_ref_and_out_parameters_behave_as_written()
    {
        int a = 1, b = 2;
        new Counter().Swap(ref a, ref b);
        Assert.True(new Counter().TryTake(4, out var left));
        Assert.Equal((2, 1, 6), (a, b, left));
    }
}
