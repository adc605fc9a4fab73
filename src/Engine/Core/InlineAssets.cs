using System.Text.Json;

namespace Engine.Core;

// Meshes and materials in the small JSON forms of ".mesh" and ".mat" files, also accepted inline as the value
// of a component's mesh or material in scene files and templates (generated models carry their own meshes).
internal static class InlineAssets
{
    public static bool Accepts(Type type) => type == typeof(Mesh) || type == typeof(Material);

    public static Object? Read(JsonElement value, Type type, string source)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        try
        {
            return type == typeof(Mesh) ? ReadMesh(value) : ReadMaterial(value, source);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException
            or IndexOutOfRangeException or ArgumentException)
        {
            Debug.LogError($"{source}: the inline {type.Name.ToLowerInvariant()} cannot be read: {e.Message}");
            return null;
        }
    }

    public static Mesh? ReadMesh(JsonElement root)
    {
        if (root.TryGetProperty("primitive", out var primitive))
            return Enum.TryParse<PrimitiveType>(primitive.GetString(), ignoreCase: false, out var type) ? Mesh.Primitive(type) : null;
        var mesh = new Mesh
        {
            vertices = Vectors3(root, "vertices"),
            uv = Floats(root, "uv").Chunk(2).Select(v => new Vector2(v[0], v[1])).ToArray(),
        };
        if (root.TryGetProperty("name", out var name) && name.GetString() is { } text)
            mesh.name = text;
        if (root.TryGetProperty("colors", out _))
            mesh.colors = Floats(root, "colors").Chunk(4).Select(c => new Color(c[0], c[1], c[2], c[3])).ToArray();
        mesh.triangles = root.GetProperty("triangles").EnumerateArray().Select(t => t.GetInt32()).ToArray();
        if (mesh.triangles.Any(t => t < 0 || t >= mesh.vertices.Length))
            throw new IndexOutOfRangeException("a triangle names a vertex the mesh does not have");
        if (root.TryGetProperty("normals", out _))
            mesh.normals = Vectors3(root, "normals");
        else
            mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // Colour, lighting and texture placement; "shader" names the shader the renderer draws it with.
    // Null, with an error naming the source, when the material names a shader the engine does not have.
    public static Material? ReadMaterial(JsonElement root, string source)
    {
        var material = new Material();
        // "unlit" picks a default shader; a named shader, read after it, wins.
        if (root.TryGetProperty("unlit", out var unlit))
            material.unlit = unlit.GetBoolean();
        if (root.TryGetProperty("shader", out var shaderName))
        {
            if (Shader.Find(shaderName.GetString() ?? "") is not { } shader)
            {
                Debug.LogError($"{source} names the unknown shader '{shaderName.GetString()}'.");
                return null;
            }
            material.shader = shader;
        }
        if (root.TryGetProperty("color", out var color))
            material.color = ReadColor(color);
        if (root.TryGetProperty("colors", out var colors))
            foreach (var named in colors.EnumerateObject()) material.SetColor(named.Name, ReadColor(named.Value));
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
}
