/*
 * Checks how constructor slots behave: the patch runs after the constructor's own body and adds to
 * it, where a method patch replaces the body. The fixture classes write each construction step to
 * a Log, so the tests can compare the exact order of field initialisers, bodies and patches.
 * PatchScope installs the functions and clears them after each test.
 */
using WeaverFixture;

namespace Weaver.Tests;

[Collection(HotfixCollection.Name)]
public sealed class ConstructorTests : IDisposable
{
    private readonly PatchScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void A_patched_constructor_runs_after_the_whole_body_and_its_result_is_ignored()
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
    public void An_early_return_from_the_body_still_reaches_the_patch()
    {
        scope.Patch(typeof(Person), ".ctor", args => { ((Person)args[0]!).Log.Add("patched"); return []; });

        // An empty name makes the body return before it logs "named", yet "patched" still follows.
        Assert.Equal(["field initialiser", "person body", "patched"], new Person("").Log);
    }

    [Fact]
    public void Each_level_of_a_construction_tests_its_own_slot()
    {
        scope.Patch(typeof(Person), ".ctor", args => { ((Person)args[0]!).Log.Add("person patch"); return []; });
        scope.Patch(typeof(Pupil), ".ctor", args => { ((Person)args[0]!).Log.Add("pupil patch"); return []; });

        var pupil = new Pupil("Bo");

        // The Person level finishes, its patch included, before the Pupil body starts; one shared
        // slot would run the patches in the wrong place or twice.
        Assert.Equal(["field initialiser", "person body", "named", "person patch", "pupil body", "pupil patch"], pupil.Log);
    }

    [Fact]
    public void One_function_serves_every_constructor_overload()
    {
        // Patch returns the number of slots filled, here one per overload. args[0] is the new
        // object, so the constructor's own argument count is args.Length - 1.
        Assert.Equal(2, scope.Patch(typeof(Shapes), AppFramework.Lua.HotfixBridge.ConstructorName, args =>
        {
            ((Shapes)args[0]!).Name = $"made with {args.Length - 1} arguments";
            return [];
        }));

        Assert.Equal("made with 0 arguments", new Shapes().Name);
        Assert.Equal("made with 1 arguments", new Shapes("x").Name);
    }
}
