using AppFramework.Lua;
using WeaverFixture;

namespace Weaver.Tests;

[Collection(HotfixCollection.Name)]
public sealed class BaseCallTests : IDisposable
{
    private readonly PatchScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void ABaseCallEntryRunsTheInheritedCodeAndNotTheOverride()
    {
        var entry = Assert.Single(HotfixBridge.BaseEntries(typeof(Dog), "Speak"));

        Assert.Equal("...", entry.Invoke(new Dog(), []));
        Assert.Equal("woof", new Dog().Speak());
    }

    [Fact]
    public void APatchedOverrideCanStillCallTheInheritedCode()
    {
        var entry = Assert.Single(HotfixBridge.BaseEntries(typeof(Dog), "Speak"));
        scope.Patch(typeof(Dog), "Speak", args => [entry.Invoke(args[0], []) + " (patched)"]);

        Assert.Equal("... (patched)", new Dog().Speak());
    }

    [Fact]
    public void EveryOverloadGetsItsEntryWithItsArguments()
    {
        var entries = HotfixBridge.BaseEntries(typeof(Dog), "Greet");

        Assert.Equal(2, entries.Length);
        Assert.Equal("hello Ann", entries.Single(e => e.GetParameters().Length == 1).Invoke(new Dog(), ["Ann"]));
        Assert.Equal("hello Ann hello Ann ", entries.Single(e => e.GetParameters().Length == 2).Invoke(new Dog(), ["Ann", 2]));
    }

    [Fact]
    public void AGenericOverrideGetsAGenericEntryWithItsConstraints()
    {
        var entry = Assert.Single(HotfixBridge.BaseEntries(typeof(Dog), "Describe"));

        Assert.Equal(typeof(IComparable<>), entry.GetGenericArguments()[0].GetGenericParameterConstraints()[0].GetGenericTypeDefinition());
        Assert.Equal("animal 3 and 2 more", entry.MakeGenericMethod(typeof(int)).Invoke(new Dog(), [3, new List<int> { 4, 5 }]));
        Assert.Equal("dog", new Dog().Describe(3, []));
    }

    [Theory]
    [InlineData(typeof(NumberKeeper), "Keep", 5, "kept 5")]
    [InlineData(typeof(Dog), "ToString", null, "WeaverFixture.Dog")]
    [InlineData(typeof(Point), "ToString", null, "WeaverFixture.Point")]
    public void EntriesReachBasesThroughGenericArgumentsAndOfStructs(Type type, string name, object? argument, string expected)
    {
        var target = Activator.CreateInstance(type);
        var entry = Assert.Single(HotfixBridge.BaseEntries(type, name));

        Assert.Equal(expected, entry.Invoke(target, argument is null ? [] : [argument]));
    }

    [Fact]
    public void AClassThatOverridesNothingHasNoEntries()
    {
        Assert.Empty(HotfixBridge.BaseEntries(typeof(Animal), "Speak"));
        Assert.DoesNotContain(typeof(Shapes).GetMethods(), m => m.Name.StartsWith("<base>"));
    }
}
