/*
 * Checks the dependency and variant queries of a bundle manifest that has been written to JSON and
 * read back. The tests share that one static manifest and only query it.
 */
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public sealed class AssetBundleManifestTests
{
    /// <summary>
    /// Going through ToJson and FromJson makes each query below a test of the format too. The entry
    /// "loop" names itself as a dependency.
    /// </summary>
    private static readonly AssetBundleManifest Manifest = AssetBundleManifest.FromJson(new AssetBundleManifest([
        KeyValuePair.Create("a", new[] { "b" }),
        KeyValuePair.Create("b", new[] { "c" }),
        KeyValuePair.Create("c", Array.Empty<string>()),
        KeyValuePair.Create("pics.hd", Array.Empty<string>()),
        KeyValuePair.Create("pics.sd", Array.Empty<string>()),
        KeyValuePair.Create("loop", new[] { "a", "loop" }),
    ]).ToJson())!;

    [Theory]
    [InlineData("a", "b", "b,c")]
    [InlineData("b", "c", "c")]
    [InlineData("c", "", "")]
    [InlineData("unknown", "", "")]
    [InlineData("loop", "a,loop", "a,b,c")]
    public void Dependencies_direct_and_all(string bundle, string direct, string all)
    {
        Assert.Equal(direct, string.Join(",", Manifest.GetDirectDependencies(bundle)));
        // The full list follows a to b to c and leaves out the bundle asked about, so the
        // self-reference of "loop" neither recurses forever nor appears. An unknown name gives an
        // empty list.
        Assert.Equal(all, string.Join(",", Manifest.GetAllDependencies(bundle)));
    }

    [Fact]
    public void Lists_bundles_and_those_with_variants()
    {
        Assert.Equal(["a", "b", "c", "pics.hd", "pics.sd", "loop"], Manifest.GetAllAssetBundles());
        Assert.Equal(["pics.hd", "pics.sd"], Manifest.GetAllAssetBundlesWithVariant());
    }

    [Fact]
    public void Garbage_is_no_manifest() => Assert.Null(AssetBundleManifest.FromJson("nope"u8.ToArray()));
}
