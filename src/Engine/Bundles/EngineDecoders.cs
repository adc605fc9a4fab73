using System.Text.Json;

namespace Engine.Bundles;

// Decoders of the engine's own asset kinds: PNG textures, WAV, OGG and MP3 clips, fonts, and meshes and materials
// in small JSON forms of our own.
//   .mesh: {"primitive": "Cube"} or {"vertices": [x,y,z,...], "triangles": [...], "uv": [u,v,...],
//           "normals": [x,y,z,...], "colors": [r,g,b,a,...]}; normals are computed when absent.
//   .mat:  {"shader": "Legacy Shaders/Diffuse", "color": [r,g,b,a], "unlit": false,
//           "mainTexture": "file name of a texture in the same bundle", "mainTextureScale": [x,y],
//           "mainTextureOffset": [x,y], "colors": {"_HorizonColor": [r,g,b,a], ...}}; an unknown shader
//           name makes the asset unreadable.
internal static class EngineDecoders
{
    public static readonly IAssetDecoder Texture = new Decoder(e => Named(Texture2D.FromImage(e.ReadBytes()), e));
    public static readonly IAssetDecoder Audio = new Decoder(e => AudioClip.FromFile(e.ReadBytes(), e.Name));
    public static readonly IAssetDecoder Font = new Decoder(e => e.ReadBytes() is { Length: > 0 } data ? new Font(data, e.Name).ReadCoverageInBackground() : null);
    public static readonly IAssetDecoder Mesh = new Decoder(e => Json(e, ReadMesh));
    public static readonly IAssetDecoder Material = new Decoder(e => Json(e, ReadMaterial));
    public static readonly IAssetDecoder Template = new Decoder(ReadTemplate);

    private static ObjectTemplate? ReadTemplate(BundleEntry entry)
    {
        try
        {
            return ObjectTemplate.Parse(entry.ReadBytes(), Path.GetFileNameWithoutExtension(entry.Name));
        }
        catch (FormatException e)
        {
            Debug.LogError($"Asset {entry.Path} cannot be read: {e.Message}");
            return null;
        }
    }

    private static T? Named<T>(T? obj, BundleEntry entry) where T : Object
    {
        if (obj is not null)
            obj.name = entry.Name;
        return obj;
    }

    private static Object? Json(BundleEntry entry, Func<JsonElement, BundleEntry, Object?> read)
    {
        try
        {
            using var document = JsonDocument.Parse(entry.ReadBytes());
            return Named(read(document.RootElement, entry), entry);
        }
        // Missing fields, short arrays and triangle indices past the vertices are damaged assets too.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException
            or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
        {
            Debug.LogError($"Asset {entry.Path} cannot be read: {e.Message}");
            return null;
        }
    }

    private static Mesh? ReadMesh(JsonElement root, BundleEntry entry) => InlineAssets.ReadMesh(root);

    private static Material? ReadMaterial(JsonElement root, BundleEntry entry)
    {
        if (InlineAssets.ReadMaterial(root, "Asset " + entry.Path) is not { } material)
            return null;
        if (root.TryGetProperty("mainTexture", out var texture) && texture.GetString() is { } textureName)
            material.mainTexture = entry.Bundle.LoadAsset<Texture2D>(textureName);
        return material;
    }

    private sealed class Decoder(Func<BundleEntry, Object?> decode) : IAssetDecoder
    {
        public object? Decode(BundleEntry entry) => decode(entry);

        // The objects themselves are destroyed by the bundle (textures free their GPU copy then).
        public void Unload(object asset) { }
    }
}
