/*
 * Checks that scenes load from bundles, stay alive without a holder and go when unloaded by path.
 * AssetsManager.LoadScene returns a routine that the tests drive frame by frame, while
 * StowageAssets.LoadScene returns the scene asset directly.
 */
using Engine;
using StowageAssets = Plugins.Stowage.Assets;

namespace App.Tests.Assets;

[Collection(AssetsCollection.Name)]
public sealed class SceneLoadTests : IDisposable
{
    private const string Star = "Assets/Game/Scenes/star.vessa";
    private readonly ContentWorld world = new();

    public SceneLoadTests() => world.Initialize();

    public void Dispose() => world.Dispose();

    private static string[] Roots() => SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name).ToArray();

    /// <summary>
    /// Stands in for a coroutine runner: one frame is stepped for each MoveNext that returns true,
    /// and yielded values are ignored.
    /// </summary>
    private int Run(System.Collections.IEnumerator routine)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            world.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_loads_from_its_bundle_and_stays_until_unloaded_by_path(bool async)
    {
        var routine = AssetsManager.LoadScene(Star, async);
        // The routine is lazy, so no scene asset exists before its first MoveNext.
        Assert.DoesNotContain(StowageAssets.LiveAssets, a => a.name == Star);
        Run(routine);
        world.Step();

        Assert.Equal("star", SceneManager.GetActiveScene().name);
        Assert.Equal(["Star", "Moon"], Roots());
        var scene = StowageAssets.LiveAssets.Single(a => a.name == Star);
        Assert.Equal(1, scene.refCount);
        // Further pumps must not collect the scene, as its one reference stays until UnloadScene.
        world.Step(3);
        Assert.Contains(scene, StowageAssets.LiveAssets);
        Assert.Contains(Plugins.Stowage.Bundles.bundles, b => b.name.EndsWith("/scenes"));
        // Bundle c is open only because the map makes scenes depend on it.
        Assert.Contains(Plugins.Stowage.Bundles.bundles, b => b.name.EndsWith("/c"));

        AssetsManager.UnloadScene(Star);
        world.Step(2);
        Assert.DoesNotContain(scene, StowageAssets.LiveAssets);
        Assert.Empty(Plugins.Stowage.Bundles.bundles);
    }

    [Fact]
    public void Each_scene_load_is_a_new_asset()
    {
        var first = StowageAssets.LoadScene(Star, false, false);
        var second = StowageAssets.LoadScene(Star, true, true);
        // Ordinary assets are shared by path, but two loads of one scene are separate, each with
        // its own load mode.
        Assert.NotSame(first, second);
        Assert.Equal("scenes", first.assetBundleName);
        Assert.Equal(LoadSceneMode.Additive, second.loadSceneMode);
        Assert.Equal("star", second.sceneName);
    }

    [Fact]
    public void An_unknown_scene_path_ends_without_a_scene()
    {
        using var log = new LogCapture();
        var scene = StowageAssets.LoadScene("Assets/Game/Scenes/none.vessa", true, false);
        world.Step(2);
        Assert.True(scene.isDone);
        Assert.True(log.Contains(LogType.Error, "'none'"));
    }
}
