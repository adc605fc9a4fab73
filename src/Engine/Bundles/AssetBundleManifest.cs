using System.Text.Json;

namespace Engine.Bundles;

// The dependency graph of all bundles of one build; it lives in the platform bundle.
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";
    public const string FileName = AssetName + ".manifest";

    private readonly Dictionary<string, string[]> direct;
    private readonly List<string> order;

    public AssetBundleManifest(IEnumerable<KeyValuePair<string, string[]>> bundles)
    {
        direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        order = [];
        foreach (var (name, dependencies) in bundles)
        {
            if (!direct.ContainsKey(name))
                order.Add(name);
            direct[name] = dependencies;
        }
    }

    public string[] GetAllAssetBundles() => [.. order];

    public string[] GetAllAssetBundlesWithVariant() => order.Where(n => n.Contains('.')).ToArray();

    public string[] GetDirectDependencies(string bundleName) =>
        direct.TryGetValue(bundleName, out var deps) ? [.. deps] : [];

    // Depth first, each bundle once, nearest first; a cycle stops at the bundle already seen.
    public string[] GetAllDependencies(string bundleName)
    {
        var all = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        void Walk(string name)
        {
            foreach (var dep in GetDirectDependencies(name))
                if (seen.Add(dep))
                {
                    all.Add(dep);
                    Walk(dep);
                }
        }
        Walk(bundleName);
        return [.. all];
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(
        new Record(order.Select(n => new BundleRecord(n, direct[n])).ToArray()), ManifestJson.Default.Record);

    public static AssetBundleManifest? FromJson(byte[] json)
    {
        try
        {
            var record = JsonSerializer.Deserialize(json, ManifestJson.Default.Record);
            // A bundle without a name, or a dependency that names none, makes the whole manifest unreadable.
            if (record?.bundles is null || record.bundles.Any(b => b?.name is null || b.dependencies?.Any(d => d is null) == true))
                return null;
            return new AssetBundleManifest(record.bundles.Select(b => KeyValuePair.Create(b.name, b.dependencies ?? [])));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal sealed record Record(BundleRecord[] bundles);

    internal sealed record BundleRecord(string name, string[] dependencies);
}

// Made at build time: the serializer's first look at a type by reflection is slow, and the manifest is
// read on every start.
[System.Text.Json.Serialization.JsonSerializable(typeof(AssetBundleManifest.Record))]
internal sealed partial class ManifestJson : System.Text.Json.Serialization.JsonSerializerContext;
