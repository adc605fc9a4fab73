using System.Text.Json;

namespace Engine.Bundles;

// Decoders of the engine's own asset kinds: PNG textures, WAV clips, fonts, and meshes and materials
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
    public static readonly IAssetDecoder Audio = new Decoder(e => AudioClip.FromWav(e.ReadBytes(), e.Name));
    public static readonly IAssetDecoder Font = new Decoder(e => e.ReadBytes() is { Length: > 0 } data ? new Font(data, e.Name) : null);
    public static readonly IAssetDecoder Mesh = new Decoder(e => Json(e, ReadMesh));
    public static readonly IAssetDecoder Material = new Decoder(e => Json(e, ReadMaterial));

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

    private static Mesh? ReadMesh(JsonElement root, BundleEntry entry)
    {
        if (root.TryGetProperty("primitive", out var primitive))
            return Enum.TryParse<PrimitiveType>(primitive.GetString(), ignoreCase: false, out var type) ? Engine.Mesh.Primitive(type) : null;
        var mesh = new Mesh
        {
            vertices = Vectors3(root, "vertices"),
            uv = Floats(root, "uv").Chunk(2).Select(v => new Vector2(v[0], v[1])).ToArray(),
        };
        if (root.TryGetProperty("colors", out _))
            mesh.colors = Floats(root, "colors").Chunk(4).Select(c => new Color(c[0], c[1], c[2], c[3])).ToArray();
        mesh.triangles = root.GetProperty("triangles").EnumerateArray().Select(t => t.GetInt32()).ToArray();
        if (root.TryGetProperty("normals", out _))
            mesh.normals = Vectors3(root, "normals");
        else
            mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Material? ReadMaterial(JsonElement root, BundleEntry entry)
    {
        var material = new Material();
        if (root.TryGetProperty("unlit", out var unlit))
            material.unlit = unlit.GetBoolean();
        if (root.TryGetProperty("shader", out var shaderName))
        {
            if (Shader.Find(shaderName.GetString() ?? "") is not { } shader)
            {
                Debug.LogError($"Asset {entry.Path} names the unknown shader '{shaderName.GetString()}'.");
                return null;
            }
            material.shader = shader;
        }
        if (root.TryGetProperty("color", out var color))
            material.color = ReadColor(color);
        if (root.TryGetProperty("colors", out var colors))
            foreach (var named in colors.EnumerateObject()) material.SetColor(named.Name, ReadColor(named.Value));
        if (root.TryGetProperty("mainTexture", out var texture) && texture.GetString() is { } textureName)
            material.mainTexture = entry.Bundle.LoadAsset<Texture2D>(textureName);
        if (Pair(root, "mainTextureScale") is { } scale)
            material.mainTextureScale = scale;
        if (Pair(root, "mainTextureOffset") is { } offset)
            material.mainTextureOffset = offset;
        return material;
    }

    private static Color ReadColor(JsonElement color)
    {
        var c = color.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
    }

    private static float[] Floats(JsonElement root, string name) =>
        root.TryGetProperty(name, out var array) ? array.EnumerateArray().Select(v => v.GetSingle()).ToArray() : [];

    private static Vector3[] Vectors3(JsonElement root, string name) =>
        Floats(root, name).Chunk(3).Select(v => new Vector3(v[0], v[1], v[2])).ToArray();

    private static Vector2? Pair(JsonElement root, string name) =>
        Floats(root, name) is [var x, var y] ? new Vector2(x, y) : null;

    private sealed class Decoder(Func<BundleEntry, Object?> decode) : IAssetDecoder
    {
        public object? Decode(BundleEntry entry) => decode(entry);

        // The objects themselves are destroyed by the bundle (textures free their GPU copy then).
        public void Unload(object asset) { }
    }
}
