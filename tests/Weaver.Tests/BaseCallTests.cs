/*
 * Checks the base-call entries, the extra methods through which a patch can run the code that an
 * override replaced. Each test asks HotfixBridge.BaseEntries for the entries of a type and method
 * name, then invokes them by reflection on a fixture object and compares the result with the
 * inherited behaviour. Patches go through PatchScope, whose disposal after each test empties the
 * process-wide slots again.
 */
using AppFramework.Lua;
using WeaverFixture;

namespace Weaver.Tests;

[Collection(HotfixCollection.Name)]
public sealed class BaseCallTests : IDisposable
{
    private readonly PatchScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void A_base_call_entry_runs_the_inherited_code_and_not_the_override()
    {
        var entry = Assert.Single(HotfixBridge.BaseEntries(typeof(Dog), "Speak"));

        Assert.Equal("...", entry.Invoke(new Dog(), []));
        Assert.Equal("woof", new Dog().Speak());
    }

    [Fact]
    public void A_patched_override_can_still_call_the_inherited_code()
    {
        var entry = Assert.Single(HotfixBridge.BaseEntries(typeof(Dog), "Speak"));
        // The patch takes the instance from args[0] and calls the entry, not Speak, which would
        // divert into this same patch again. The inherited "..." thus becomes "... (patched)".
        scope.Patch(typeof(Dog), "Speak", args => [entry.Invoke(args[0], []) + " (patched)"]);

        Assert.Equal("... (patched)", new Dog().Speak());
    }

    [Fact]
    public void Every_overload_gets_its_entry_with_its_arguments()
    {
        var entries = HotfixBridge.BaseEntries(typeof(Dog), "Greet");

        Assert.Equal(2, entries.Length);
        // Overloads share one name, so parameter count tells the entries apart; with a count of 2
        // the inherited greeting comes back twice.
        Assert.Equal("hello Ann", entries.Single(e => e.GetParameters().Length == 1).Invoke(new Dog(), ["Ann"]));
        Assert.Equal("hello Ann hello Ann ", entries.Single(e => e.GetParameters().Length == 2).Invoke(new Dog(), ["Ann", 2]));
    }

    [Fact]
    public void A_generic_override_gets_a_generic_entry_with_its_constraints()
    {
        var entry = Assert.Single(HotfixBridge.BaseEntries(typeof(Dog), "Describe"));

        // The entry must repeat the type parameter's IComparable constraint; the call below then
        // closes it over int and passes 3 with a two-item list, giving "animal 3 and 2 more".
        Assert.Equal(typeof(IComparable<>), entry.GetGenericArguments()[0].GetGenericParameterConstraints()[0].GetGenericTypeDefinition());
        Assert.Equal("animal 3 and 2 more", entry.MakeGenericMethod(typeof(int)).Invoke(new Dog(), [3, new List<int> { 4, 5 }]));
        Assert.Equal("dog", new Dog().Describe(3, []));
    }

    [Theory]
    [InlineData(typeof(NumberKeeper), "Keep", 5, "kept 5")]
    [InlineData(typeof(Dog), "ToString", null, "WeaverFixture.Dog")]
    [InlineData(typeof(Point), "ToString", null, "WeaverFixture.Point")]
    public void Entries_reach_bases_through_generic_arguments_and_of_structs(Type type, string name, object? argument, string expected)
    {
        var target = Activator.CreateInstance(type);
        var entry = Assert.Single(HotfixBridge.BaseEntries(type, name));

        // A null in the table stands for a method without parameters, so an empty argument list is
        // passed and not a null argument.
        Assert.Equal(expected, entry.Invoke(target, argument is null ? [] : [argument]));
    }

    [Fact]
    public void A_class_that_overrides_nothing_has_no_entries()
    {
        Assert.Empty(HotfixBridge.BaseEntries(typeof(Animal), "Speak"));
        Assert.DoesNotContain(typeof(Shapes).GetMethods(), m => m.Name.StartsWith("<base>"));
    }
}
