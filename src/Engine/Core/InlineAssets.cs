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
            uv = Groups(Floats(root, "uv"), 2, (f, i) => new Vector2(f[i], f[i + 1])),
        };
        if (root.TryGetProperty("name", out var name) && name.GetString() is { } text)
            mesh.name = text;
        if (root.TryGetProperty("colors", out _))
            mesh.colors = Groups(Floats(root, "colors"), 4, (f, i) => new Color(f[i], f[i + 1], f[i + 2], f[i + 3]));
        var triangles = root.GetProperty("triangles");
        var indices = new int[triangles.GetArrayLength()];
        var vertexCount = mesh.vertexCount;
        var n = 0;
        foreach (var t in triangles.EnumerateArray())
        {
            var index = t.GetInt32();
            if (index < 0 || index >= vertexCount)
                throw new IndexOutOfRangeException("a triangle names a vertex the mesh does not have");
            indices[n++] = index;
        }
        mesh.triangles = indices;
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

    // Plain loops: a template's meshes are read while the first screen waits.
    private static float[] Floats(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var array)) return [];
        var values = new float[array.GetArrayLength()];
        var n = 0;
        foreach (var v in array.EnumerateArray()) values[n++] = v.GetSingle();
        return values;
    }

    private static Vector3[] Vectors3(JsonElement root, string name) =>
        Groups(Floats(root, name), 3, (f, i) => new Vector3(f[i], f[i + 1], f[i + 2]));

    // Consecutive runs of size numbers; a short last run is an error, as a vertex needs all its numbers.
    private static T[] Groups<T>(float[] values, int size, Func<float[], int, T> make)
    {
        if (values.Length % size != 0) throw new IndexOutOfRangeException($"the numbers do not come in groups of {size}");
        var groups = new T[values.Length / size];
        for (var i = 0; i < groups.Length; i++) groups[i] = make(values, i * size);
        return groups;
    }

    private static Vector2? Pair(JsonElement root, string name) =>
        Floats(root, name) is [var x, var y] ? new Vector2(x, y) : null;
}
