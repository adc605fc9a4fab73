/*
 * Follows an asset loaded through AssetsManager.LoadAsset from its arrival to its unloading. A
 * fresh, initialised content world is set up for each test, and world.Step advances the runtime
 * between assertions, so they show which changes happen at once and which wait for a pump. The
 * reference count tells who still keeps the asset, and LiveAssets tells whether it is still
 * loaded.
 */
using Engine;
using Engine.Bundles;
using StowageAssets = Plugins.Stowage.Assets;

namespace App.Tests.Assets;

[Collection(AssetsCollection.Name)]
public sealed class AssetLoaderTests : IDisposable
{
    private readonly ContentWorld world = new();
    private readonly LogCapture log = new();

    public AssetLoaderTests() => world.Initialize();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_held_load_keeps_two_references_until_the_delayed_release_then_lives_with_its_holder()
    {
        var holder = new GameObject("holder");
        TextAsset? seen = null;
        // The callback receives the asset and returns the object that is to hold it; a synchronous
        // load has called it before returning.
        var loader = AssetsManager.LoadAsset<TextAsset>("Assets/A/hello.txt", t => { seen = t; return holder; });

        Assert.True(loader.IsDone);
        Assert.Equal("hello from a", seen!.text);
        Assert.Same(seen, loader.Asset);
        Assert.Same(holder, loader.DelegateGO);
        // One reference is the load's own and one the holder's; the step below gives back the
        // first, leaving 1.
        Assert.Equal(2, loader.GetWrapAsset()!.refCount);
        Assert.True(log.Contains(LogType.Log, "资源路径Assets/A/hello.txt"));

        world.Step();
        Assert.Equal(1, loader.asset!.refCount);
        // More pumps change nothing while the holder lives.
        world.Step(5);
        Assert.Contains(loader.asset, StowageAssets.LiveAssets);

        Engine.Object.Destroy(holder);
        world.Step(2);
        Assert.DoesNotContain(loader.asset, StowageAssets.LiveAssets);
    }

    [Fact]
    public void Without_a_holder_the_asset_is_recycled_soon_after_it_arrives()
    {
        var loader = AssetsManager.LoadAsset("Assets/B/b.txt");
        Assert.IsType<TextAsset>(loader.Asset);
        Assert.True(log.Contains(LogType.Warning, "Assets/B/b.txt was loaded without a holder"));
        // The last reference goes on a later frame; the first pump after that unloads it.
        world.Step();
        Assert.Equal(0, loader.GetWrapAsset()!.refCount);
        Assert.Contains(loader.GetWrapAsset()!, StowageAssets.LiveAssets);
        world.Step();
        Assert.DoesNotContain(loader.GetWrapAsset()!, StowageAssets.LiveAssets);
        // The bundles opened for the asset are gone along with it.
        Assert.Empty(Plugins.Stowage.Bundles.bundles);
    }

    [Fact]
    public void An_async_load_of_a_done_asset_arrives_at_the_next_pump()
    {
        // The keeper holds the asset, so the second request finds it already loaded.
        var first = AssetsManager.LoadAsset<TextAsset>("Assets/C/c.txt", _ => new GameObject("keeper"));
        var second = AssetsManager.LoadAsset<TextAsset>("Assets/C/c.txt", null, async: true);
        Assert.False(second.IsDone);
        // True means still waiting, as for an enumerator that a coroutine steps through.
        Assert.True(second.MoveNext());
        world.Step();
        Assert.True(second.IsDone);
        Assert.Same(first.Asset, second.Asset);
    }

    [Fact]
    public void A_holder_already_destroyed_gives_its_reference_back_at_the_next_pump()
    {
        var gone = new GameObject("gone");
        Engine.Object.DestroyImmediate(gone);
        var loader = AssetsManager.LoadAsset<TextAsset>("Assets/A/hello.txt", _ => gone);
        world.Step();
        // A live holder would leave 1 here; a destroyed one leaves 0, and the next pump unloads.
        Assert.Equal(0, loader.asset!.refCount);
        world.Step();
        Assert.DoesNotContain(loader.asset, StowageAssets.LiveAssets);
    }

    [Fact]
    public void An_unknown_path_arrives_empty_and_the_holder_function_still_runs()
    {
        var ran = false;
        // The flag turns true only if the callback runs and is given null, so one assertion covers
        // both.
        var loader = AssetsManager.LoadAsset<TextAsset>("Assets/none.txt", t => { ran = t is null; return null; });
        Assert.True(ran);
        Assert.True(loader.IsDone);
        Assert.Null(loader.Asset);
    }

    [Fact]
    public void Further_holders_and_releases_count_on_the_same_asset()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        var loader = AssetsManager.LoadAsset<TextAsset>("Assets/A/hello.txt", _ => first);
        loader.Require(second);
        world.Step();
        // The load's own reference has gone, leaving one for each holder. Destroying them in turn
        // takes the count from 2 to 1 and then unloads the asset.
        Assert.Equal(2, loader.asset!.refCount);
        Engine.Object.Destroy(first);
        world.Step(2);
        Assert.Equal(1, loader.asset.refCount);
        Engine.Object.Destroy(second);
        world.Step(2);
        Assert.DoesNotContain(loader.asset, StowageAssets.LiveAssets);
    }

    [Fact]
    public void An_asset_of_another_type_is_reported_and_left_empty()
    {
        // Here nothing has loaded the asset yet, so the mismatch is met on a first load.
        Assert.Null(AssetsManager.LoadAsset<RawAsset>("Assets/B/b.txt").Asset);
        // Now the asset is kept alive as a TextAsset, and the next request meets the loaded one
        // with the wrong type.
        AssetsManager.LoadAsset<TextAsset>("Assets/A/hello.txt", _ => new GameObject("keeper"));
        var loader = AssetsManager.LoadAsset<RawAsset>("Assets/A/hello.txt");
        Assert.Null(loader.Asset);
        Assert.True(log.Contains(LogType.Error, "Asset Assets/A/hello.txt is a TextAsset, not the RawAsset asked for."));
    }
}
