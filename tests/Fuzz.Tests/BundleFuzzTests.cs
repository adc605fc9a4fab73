using System.Text;
using Engine;
using Engine.Bundles;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// Bundles come from the content server. Opening one gives null for a file that is no bundle, and loading
// an asset gives null for one that cannot be decoded; the loaders log why. Nothing may throw past them.
public sealed class BundleFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const string Name = "fuzzbundle";
    private readonly string folder = Directory.CreateTempSubdirectory("fuzz-bundle-").FullName;
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_damaged_bundle_opens_or_is_refused_and_each_asset_loads_or_reads_as_absent() =>
        Fuzzing.Run("bundle", [Build(Assets()), Build(Assets().Take(3))], text: false, Open, _ => false, output);

    [Fact]
    public void A_damaged_asset_in_an_intact_bundle_loads_or_reads_as_absent()
    {
        // The asset is changed before it is packed, so its decoder meets the damage, not the archive reader.
        // A case is the asset's path, a zero byte and its content.
        var samples = Assets().Select(a => Encoding.UTF8.GetBytes(a.Key).Concat(new byte[] { 0 }).Concat(a.Value).ToArray()).ToArray();
        Fuzzing.Run("bundle asset", samples, text: true, bytes =>
        {
            var zero = Array.IndexOf(bytes, (byte)0);
            var path = zero > 0 ? Encoding.UTF8.GetString(bytes, 0, zero) : "Assets/x.bytes";
            if (!AssetKinds.TryFromFileName(Path.GetFileName(path), out _) || path.Contains('\\') || path.Split('/').Any(p => p is "" or "." or ".."))
                path = "Assets/x.bytes";
            return Open(Build([KeyValuePair.Create(path, bytes[(zero + 1)..])]));
        }, _ => false, output);
    }

    [Theory]
    [MemberData(nameof(Found))]
    public void Assets_that_once_broke_the_bundle_reader_read_as_absent(string path, byte[] content)
    {
        File.WriteAllBytes(Path.Combine(folder, Name), Build([KeyValuePair.Create(path, content)]));
        var bundle = AssetBundle.LoadFromFile(Path.Combine(folder, Name), BundleOffset.FromName(Name))!;
        Assert.Null(bundle.LoadAsset(path, typeof(object)));
    }

    public static TheoryData<string, byte[]> Found() => new()
    {
        // A data asset's type given as a number or an object, or as text that is no UTF-8.
        { "Assets/Record.asset", """{"type": 1, "data": {}}"""u8.ToArray() },
        { "Assets/Record.asset", """{"type": {}, "data": {}}"""u8.ToArray() },
        { "Assets/Record.asset", [.. """{"type": """u8, (byte)'"', 0xC3, 0x28, (byte)'"', .. """, "data": {}}"""u8] },
        // A manifest with a bundle of no name, a null bundle, or a null among the dependencies.
        { "AssetBundleManifest.manifest", """{"bundles": [{"name": null, "dependencies": []}]}"""u8.ToArray() },
        { "AssetBundleManifest.manifest", """{"bundles": [null]}"""u8.ToArray() },
        { "AssetBundleManifest.manifest", """{"bundles": [{"name": "a", "dependencies": [null]}]}"""u8.ToArray() },
    };

    private static IEnumerable<KeyValuePair<string, byte[]>> Assets() =>
    [
        KeyValuePair.Create("Assets/Notes/readme.txt", "星球 planet"u8.ToArray()),
        KeyValuePair.Create("Assets/Record.asset", DataAsset.Serialize(new FuzzRecord { id = 7, name = "tree", sizes = [1, 2] })),
        KeyValuePair.Create("AssetBundleManifest.manifest", new AssetBundleManifest([KeyValuePair.Create("a", new[] { "b" }), KeyValuePair.Create("b", Array.Empty<string>())]).ToJson()),
        KeyValuePair.Create("Assets/Models/cube.mesh", """{"vertices": [0,0,0, 1,0,0, 0,1,0], "triangles": [0,1,2], "uv": [0,0, 1,0, 0,1]}"""u8.ToArray()),
        KeyValuePair.Create("Assets/Skies/ClearDay.mat", Samples.Content("game/Skies/ClearDay.mat")),
        KeyValuePair.Create("Assets/Prefabs/Quad Grid.tessel", Samples.Content("resources/SquareMap/Prefabs/Quad Grid.tessel")),
        KeyValuePair.Create("Assets/Scenes/Main.vessa", Samples.Content("resources/Main.vessa")),
        KeyValuePair.Create("Assets/Sounds/click.wav", Samples.Content("ui/CommonAssets/click.wav")),
        KeyValuePair.Create("Assets/Pictures/error.png", Samples.Content("ui/Dialog/error.png")),
    ];

    private static byte[] Build(IEnumerable<KeyValuePair<string, byte[]>> assets) => BundleArchive.Build(Name, assets);

    private bool Open(byte[] bytes)
    {
        var path = Path.Combine(folder, Name);
        File.WriteAllBytes(path, bytes);
        var bundle = AssetBundle.LoadFromFile(path, BundleOffset.FromName(Name));
        if (bundle is null) return false;
        try
        {
            foreach (var entry in bundle.Entries) bundle.LoadAsset(entry.Path, typeof(object));
            return true;
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
