/*
 * Checks how assets and bundles are found, shared, counted and let go, over a small content tree
 * built anew for each test. A test loads by path through StowageAssets or by bundle name through
 * Bundles, steps the world so that the manager pumps, then reads reference counts, LiveAssets and
 * Bundles.bundles. Timing is the point of many checks: an asset whose count reaches zero stays
 * until a pump, while a bundle released directly goes at once. Those lists are static, so the
 * class belongs to an xUnit collection, whose tests do not run in parallel with each other.
 */
using Engine;
using Engine.Bundles;
using Plugins.Stowage;
using StowageAssets = Plugins.Stowage.Assets;

namespace App.Tests.Assets;

[Collection(AssetsCollection.Name)]
public sealed class BundleRuntimeTests : IDisposable
{
    private readonly ContentWorld world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture already exists when
    /// Initialize runs.
    /// </summary>
    private readonly LogCapture log = new();

    public BundleRuntimeTests()
    {
        // Tests that expect an empty bundle list count on the pump after this call, as the
        // manifest's bundle would otherwise still be listed.
        world.Initialize();
        // The first pump unloads the manifest asset and its bundle.
        world.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Bundle names are full paths, so this matches the last segment. The leading slash keeps "c"
    /// from matching a longer name that merely ends in c. Null means that the bundle is not open.
    /// </summary>
    private static Bundle? Open(string name) => Bundles.bundles.Find(b => b.name.EndsWith("/" + name, StringComparison.Ordinal));

    [Fact]
    public void Manifest_maps_paths_to_bundles()
    {
        Assert.True(StowageAssets.GetAssetBundleName("Assets/A/hello.txt", out var bundle));
        Assert.Equal("a", bundle);
        Assert.True(StowageAssets.GetAssetBundleName("Assets/Manifest.asset", out bundle));
        Assert.Equal("manifest", bundle);
        Assert.False(StowageAssets.GetAssetBundleName("Assets/none.txt", out _));
        // The list is transitive: the map gives a only b, and b only c, yet both come back.
        Assert.Equal(["b", "c"], StowageAssets.GetAllDependencies("Assets/A/hello.txt"));
        Assert.Equal("http://127.0.0.1:1/content", Utility.downloadURL);
        Assert.Equal(["hd"], Bundles.activeVariants);
    }

    [Fact]
    public void Same_path_twice_is_one_asset_unloaded_after_both_releases_and_a_pump()
    {
        var first = StowageAssets.Load("Assets/A/hello.txt", typeof(TextAsset))!;
        var second = StowageAssets.Load("Assets/A/hello.txt", typeof(TextAsset))!;
        Assert.Same(first, second);
        Assert.Equal(2, first.refCount);
        Assert.Equal("hello from a", ((TextAsset)first.asset!).text);

        // The count goes from 2 to 1 here, so the pump that follows must keep the asset. Unload
        // then brings it to 0, and only the next pump removes it and closes bundle a.
        first.Release();
        world.Step();
        Assert.Contains(first, StowageAssets.LiveAssets);
        StowageAssets.Unload(second);
        Assert.Contains(first, StowageAssets.LiveAssets);
        world.Step();
        Assert.DoesNotContain(first, StowageAssets.LiveAssets);
        Assert.Null(first.asset);
        Assert.Null(Open("a"));
    }

    [Fact]
    public void Dependencies_are_held_once_per_dependant_and_released_with_it()
    {
        var a = Bundles.Load("a")!;
        Assert.Equal(1, a.refCount);
        Assert.Equal(1, Open("b")!.refCount);
        // Bundle c counts 2 because a holds each bundle of its transitive list (b and c) and b
        // holds c as well. Bundle b counts 1, held by a alone.
        Assert.Equal(2, Open("c")!.refCount);
        Assert.Equal(["b", "c"], a.dependencies.Select(d => Path.GetFileName(d.name)));

        a.Release();
        // No frame is stepped: releasing the last reference to a bundle unloads it and its
        // dependencies immediately.
        Assert.Empty(Bundles.bundles);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_path_asked_for_at_once_while_its_async_load_runs_is_the_running_asset()
    {
        var async = StowageAssets.LoadAsync("Assets/B/b.txt", typeof(TextAsset))!;
        Assert.IsType<BundleAssetAsync>(async);
        Assert.False(async.isDone);
        // The synchronous call joins the running load instead of finishing it, so the caller gets
        // an asset that still needs frames to complete.
        var sync = StowageAssets.Load("Assets/B/b.txt", typeof(TextAsset))!;
        Assert.Same(async, sync);
        world.Step(2);
        Assert.True(async.isDone);
        Assert.Equal("bee", ((TextAsset)async.asset!).text);
        Assert.Equal(1f, async.progress);
    }

    [Fact]
    public void Released_while_loading_it_stays_until_done_then_calls_back_and_unloads_in_that_pump()
    {
        var asset = StowageAssets.LoadAsync("Assets/A/hello.txt", typeof(TextAsset))!;
        var calls = new List<string>();
        asset.completed += a => calls.Add(((TextAsset)a.asset!).text);
        // The count is zero from here on, but a running load is not cut short. The first pump
        // leaves it at about 0.3 progress, and the second finishes it, calls back with the text
        // still readable, and unloads it.
        asset.Release();

        world.Step();
        Assert.Contains(asset, StowageAssets.LiveAssets);
        Assert.Empty(calls);
        Assert.InRange(asset.progress, 0.29f, 0.31f);
        world.Step();
        Assert.Equal(["hello from a"], calls);
        Assert.DoesNotContain(asset, StowageAssets.LiveAssets);
        Assert.Equal(LoadState.Unload, asset.loadState);
        Assert.Empty(Bundles.bundles);
    }

    [Fact]
    public void A_callback_added_once_done_runs_at_the_next_pump_and_one_that_throws_is_logged()
    {
        var asset = StowageAssets.Load("Assets/C/c.txt", typeof(TextAsset))!;
        var ran = 0;
        asset.completed += _ => throw new InvalidOperationException("boom");
        asset.completed += _ => ran++;
        // The throwing callback ends the round, so the one added after it does not run. It is not
        // retried either: the last assertion finds ran at 1, which is the later callback alone.
        world.Step();
        Assert.Equal(0, ran);
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
        asset.completed += _ => ran++;
        Assert.Equal(0, ran);
        world.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_holder_destroyed_in_a_frame_gives_its_reference_back_at_the_next_pump()
    {
        var holder = new GameObject("holder");
        var asset = StowageAssets.Load("Assets/A/hello.txt", typeof(TextAsset))!;
        asset.Require(holder);
        // The load's own reference is given back, so the remaining count of 1 belongs to the
        // holder and keeps the asset through three pumps.
        asset.Release();
        world.Step(3);
        Assert.Equal(1, asset.refCount);
        Assert.NotNull(Open("a"));

        Engine.Object.Destroy(holder);
        // Destroy takes effect in the course of this frame, after the pump has looked at the
        // holder, so the count drops only in the following step.
        world.Step();
        Assert.Equal(1, asset.refCount);
        world.Step();
        Assert.Equal(0, asset.refCount);
        Assert.DoesNotContain(asset, StowageAssets.LiveAssets);
        Assert.Null(Open("a"));
        Assert.Null(Open("c"));
    }

    [Fact]
    public void Unknown_paths_are_plain_assets_done_at_once()
    {
        var asset = StowageAssets.Load("Assets/none.txt", typeof(TextAsset))!;
        Assert.Equal(typeof(Asset), asset.GetType());
        Assert.True(asset.isDone);
        Assert.Null(asset.asset);
        Assert.Equal("", asset.error);
        Assert.Null(StowageAssets.Load("", typeof(TextAsset)));
        Assert.True(log.Contains(LogType.Error, "invalid path"));
        Assert.True(log.Contains(LogType.Log, "Load asset  : Assets/none.txt"));
    }

    [Fact]
    public void Bundle_loads_refuse_empty_and_hostile_names()
    {
        Assert.Null(Bundles.Load(""));
        Assert.True(log.Contains(LogType.Error, "assetBundleName == null"));
        // A name that climbs out of the bundle folder, or is rooted, gives null like an empty one
        // and leaves nothing in the bundle list.
        Assert.Null(Bundles.Load("../../etc/passwd"));
        Assert.Null(Bundles.Load("/etc/passwd"));
        Assert.Empty(Bundles.bundles);
    }

    [Fact]
    public void A_missing_bundle_file_gives_its_error_and_no_object()
    {
        // The file goes after initialisation, so the manifest still lists c and the load fails
        // only on opening it. The asset and its bundle each carry their own error text.
        File.Delete(Path.Combine(world.PackageFolder, "c"));
        var sync = StowageAssets.Load("Assets/C/c.txt", typeof(TextAsset))!;
        Assert.Null(sync.asset);
        Assert.Equal("assetBundle == null", sync.error);
        Assert.EndsWith("/c LoadFromFile failed.", ((BundleAsset)sync).bundle!.error);

        // The file of b is intact, but b depends on c, so this load ends at once without an
        // object.
        var async = StowageAssets.LoadAsync("Assets/B/b.txt", typeof(TextAsset))!;
        Assert.True(async.isDone);
        Assert.Null(async.asset);
    }

    [Fact]
    public void A_downloaded_copy_wins_over_the_package_copy_until_it_is_deleted()
    {
        world.Download("c", Engine.Bundles.BundleArchive.Build("c",
            [KeyValuePair.Create("Assets/C/c.txt", "downloaded sea"u8.ToArray())]));
        var asset = StowageAssets.Load("Assets/C/c.txt", typeof(TextAsset))!;
        Assert.Equal("downloaded sea", ((TextAsset)asset.asset!).text);
        Assert.StartsWith(world.UpdateFolder, ((BundleAsset)asset).bundle!.name);
        // The downloaded asset has to be gone before the second load, since a path that is still
        // live returns the same asset and would hide the package copy.
        StowageAssets.Unload(asset);
        world.Step();

        File.Delete(Path.Combine(world.UpdateFolder, "c"));
        asset = StowageAssets.Load("Assets/C/c.txt", typeof(TextAsset))!;
        Assert.Equal("sea", ((TextAsset)asset.asset!).text);
    }

    /// <summary>
    /// The first active variant that exists wins, so sd, hd gives pics.sd. With no match the choice
    /// still falls on pics.sd, but a warning marks it as ambiguous.
    /// </summary>
    [Theory]
    [InlineData(new[] { "hd" }, "pics.hd", false)]
    [InlineData(new[] { "sd", "hd" }, "pics.sd", false)]
    [InlineData(new[] { "xx" }, "pics.sd", true)]
    [InlineData(new string[0], "pics.sd", true)]
    public void Variants_follow_the_active_list(string[] active, string chosen, bool ambiguous)
    {
        Bundles.activeVariants = active;
        Assert.Equal(chosen, Bundles.RemapVariantName("pics"));
        // A name that already carries a variant is remapped by its base name: with sd first in the
        // list, asking for pics.hd gives pics.sd.
        Assert.Equal(chosen, Bundles.RemapVariantName("pics.hd"));
        Assert.Equal(ambiguous, log.Contains(LogType.Warning, Bundles.AmbiguousVariant + chosen));
        Assert.Equal("a", Bundles.RemapVariantName("a"));

        // Both variants hold the same asset path, so the text shows which bundle was really
        // opened.
        var sky = StowageAssets.Load("Assets/Pics/sky.txt", typeof(TextAsset))!;
        Assert.Equal(chosen == "pics.hd" ? "hd sky" : "sd sky", ((TextAsset)sky.asset!).text);
    }

    [Fact]
    public void Before_initialisation_only_the_platform_bundle_opens()
    {
        // The restart drops the manager that the constructor initialised and does not initialise a
        // new one.
        world.Restart();
        Assert.Null(Bundles.Load("a"));
        Assert.True(log.Contains(LogType.Error, "Bundles.Initialize must run before bundle a"));
        Assert.False(StowageAssets.GetAssetBundleName("Assets/A/hello.txt", out _) && Bundles.manifest is not null);
    }

    [Fact]
    public void Waiting_for_all_async_assets_ends_when_they_are_done()
    {
        var a = StowageAssets.LoadAsync("Assets/A/hello.txt", typeof(TextAsset))!;
        var b = StowageAssets.LoadAsync("Assets/B/b.txt", typeof(TextAsset))!;
        var wait = StowageAssets.WaitForAllAsyncAssets();
        var frames = 0;
        // The routine is driven by hand, one frame for each MoveNext that returns true, so the
        // count is the number of frames waited.
        while (wait.MoveNext())
        {
            world.Step();
            frames++;
        }
        Assert.True(a.isDone && b.isDone);
        Assert.InRange(frames, 1, 3);
    }

    [Fact]
    public void Clear_forgets_assets_and_unloads_every_bundle()
    {
        StowageAssets.Load("Assets/A/hello.txt", typeof(TextAsset));
        Assert.NotEmpty(Bundles.bundles);
        // The asset still has its reference here. Clear neither needs a release nor waits for a
        // pump.
        StowageAssets.Clear();
        Assert.Empty(StowageAssets.LiveAssets);
        Assert.Empty(Bundles.bundles);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
