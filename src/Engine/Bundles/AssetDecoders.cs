using System.Text.Json;

namespace Engine.Bundles;

// Decoders by kind. Scenes load as RawAsset (the scene manager reads their JSON itself); object templates
// load as ObjectTemplate, so a caller asks for the template it makes objects from.
public static class AssetDecoders
{
    private static readonly Dictionary<AssetKind, IAssetDecoder> Decoders = new()
    {
        [AssetKind.Text] = new TextDecoder(),
        [AssetKind.Bytes] = new TextDecoder(),
        [AssetKind.Data] = new DataDecoder(),
        [AssetKind.BundleManifest] = new ManifestDecoder(),
        [AssetKind.Texture] = EngineDecoders.Texture,
        [AssetKind.Audio] = EngineDecoders.Audio,
        [AssetKind.Font] = EngineDecoders.Font,
        [AssetKind.Mesh] = EngineDecoders.Mesh,
        [AssetKind.Material] = EngineDecoders.Material,
        [AssetKind.Template] = EngineDecoders.Template,
    };

    private static readonly IAssetDecoder Raw = new RawDecoder();

    public static void Register(AssetKind kind, IAssetDecoder decoder) => Decoders[kind] = decoder;

    public static IAssetDecoder For(AssetKind kind) => Decoders.GetValueOrDefault(kind, Raw);

    private sealed class TextDecoder : IAssetDecoder
    {
        public object? Decode(BundleEntry entry) => new TextAsset(entry.Name, entry.ReadBytes());
        public void Unload(object asset) { }
    }

    private sealed class RawDecoder : IAssetDecoder
    {
        public object? Decode(BundleEntry entry) => new RawAsset(entry.Name, entry.Path, entry.Kind, entry.ReadBytes());
        public void Unload(object asset) { }
    }

    private sealed class DataDecoder : IAssetDecoder
    {
        public object? Decode(BundleEntry entry)
        {
            try
            {
                return DataAsset.Deserialize(entry.ReadBytes());
            }
            // Text that is no UTF-8, or a record of another shape than its type's, is a damaged asset too.
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                Debug.LogError($"Asset {entry.Path} cannot be read: {e.Message}");
                return null;
            }
        }

        public void Unload(object asset) { }
    }

    private sealed class ManifestDecoder : IAssetDecoder
    {
        public object? Decode(BundleEntry entry) => AssetBundleManifest.FromJson(entry.ReadBytes());
        public void Unload(object asset) { }
    }
}
