using WeaverFixture;

namespace Weaver.Tests;

[Collection(HotfixCollection.Name)]
public sealed class ConstructorTests : IDisposable
{
    private readonly PatchScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void APatchedConstructorRunsAfterTheWholeBodyAndItsResultIsIgnored()
    {
        scope.Patch(typeof(Person), ".ctor", args =>
        {
            var person = (Person)args[0]!;
            person.Log.Add($"patch saw {person.Name} from {args[1]}");
            return ["ignored"];
        });

        var person = new Person("Ann");

        Assert.Equal(["field initialiser", "person body", "named", "patch saw Ann from Ann"], person.Log);
    }

    [Fact]
    public void AnEarlyReturnFromTheBodyStillReachesThePatch()
    {
        scope.Patch(typeof(Person), ".ctor", args => { ((Person)args[0]!).Log.Add("patched"); return []; });

        Assert.Equal(["field initialiser", "person body", "patched"], new Person("").Log);
    }

    [Fact]
    public void EachLevelOfAConstructionTestsItsOwnSlot()
    {
        scope.Patch(typeof(Person), ".ctor", args => { ((Person)args[0]!).Log.Add("person patch"); return []; });
        scope.Patch(typeof(Pupil), ".ctor", args => { ((Person)args[0]!).Log.Add("pupil patch"); return []; });

        var pupil = new Pupil("Bo");

        Assert.Equal(["field initialiser", "person body", "named", "person patch", "pupil body", "pupil patch"], pupil.Log);
    }

    [Fact]
    public void OneFunctionServesEveryConstructorOverload()
    {
        Assert.Equal(2, scope.Patch(typeof(Shapes), AppFramework.Lua.HotfixBridge.ConstructorName, args =>
        {
            ((Shapes)args[0]!).Name = $"made with {args.Length - 1} arguments";
            return [];
        }));

        Assert.Equal("made with 0 arguments", new Shapes().Name);
        Assert.Equal("made with 1 arguments", new Shapes("x").Name);
    }
}
