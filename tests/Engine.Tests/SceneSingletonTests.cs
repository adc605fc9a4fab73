/*
 * Checks a holder that finds or creates one component per name and keeps handing out the same one.
 * Reading Instance creates the object when there is none, while Exists and Current only look. The
 * tests then remove the instance by a scene load, Destroy, Drop or a refused claim, and step the
 * host before checking, since removal takes effect during a frame.
 */
using Engine;

namespace Engine.Tests;

public sealed class SceneSingletonTests : IDisposable
{
    private readonly HeadlessHost host = Hosts.Fixed();

    public void Dispose() => host.Dispose();

    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Raised by the setUp callback, so a value of 1 after several reads of Instance shows that
        /// the callback ran only on creation.
        /// </summary>
        public int setUps;
    }

    [Fact]
    public void The_first_use_makes_the_named_object_and_later_uses_find_the_same_one()
    {
        var holder = new SceneSingleton<Manager>("Map Manager", setUp: m => m.setUps++);
        Assert.False(holder.Exists);
        Assert.Null(holder.Current);
        var first = holder.Instance;
        Assert.Equal("Map Manager", first.gameObject.name);
        Assert.Same(first, holder.Instance);
        Assert.Same(first, GameObject.Find("Map Manager")!.GetComponent<Manager>());
        Assert.Equal(1, first.setUps);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void It_lives_with_its_scene_unless_asked_to_survive_loads(bool survives, bool aliveAfterLoad)
    {
        var holder = new SceneSingleton<Manager>("Map Editor", survives);
        var made = holder.Instance;
        SceneManager.RegisterScene("Next", _ => new GameObject("entry"));
        SceneManager.LoadScene("Next");
        host.Step(2);
        Assert.Equal(aliveAfterLoad, holder.Exists);
        // Reading Instance after the load either makes a new object, because the old one went with
        // its scene, or returns the survivor.
        if (!aliveAfterLoad) Assert.NotSame(made, holder.Instance);
        else Assert.Same(made, holder.Instance);
    }

    [Fact]
    public void A_destroyed_or_dropped_instance_is_made_anew()
    {
        var holder = new SceneSingleton<Manager>("Camera Focus Point");
        var first = holder.Instance;
        Object.Destroy(first.gameObject);
        host.Step();
        var second = holder.Instance;
        Assert.NotSame(first, second);
        holder.Drop();
        host.Step();
        // Drop also destroys the object it lets go of, so the old reference converts to false
        // after the step.
        Assert.False(second);
        Assert.False(holder.Exists);
    }

    [Fact]
    public void A_placed_component_claims_the_place_and_a_second_one_removes_its_own_object()
    {
        var holder = new SceneSingleton<Manager>("Background Camera", survivesSceneLoads: true);
        var first = new GameObject("a").AddComponent<Manager>();
        var second = new GameObject("b").AddComponent<Manager>();
        Assert.True(holder.Claim(first));
        // A repeated claim by the component that already holds the place succeeds and changes
        // nothing.
        Assert.True(holder.Claim(first));
        Assert.False(holder.Claim(second));
        host.Step();
        // The refused claim removes the whole game object of the second component, not just the
        // component.
        Assert.False(second.gameObject);
        Assert.Same(first, holder.Instance);
    }
}
