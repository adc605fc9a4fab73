using System.Text.Json;

namespace Engine;

// The ".vessa" scene format: JSON of the scene's root objects.
// { "objects": [ { "name": "Cube", "active": true, "layer": 0, "tag": "Untagged",
//     "position": [0, 0, 0], "rotation": [0, 45, 0], "scale": [1, 1, 1],   (local; rotation in Euler degrees)
//     "components": [ { "type": "Engine.Camera", "fields": { "orthographic": true } } ],
//     "children": [ ... ] } ] }
// Component types are looked up by full name, or by short name when that is unique; fields set public
// fields and properties before the component's Awake.
public sealed class SceneFile
{
    private readonly JsonElement root;
    private readonly string source;

    private SceneFile(JsonElement root, string source)
    {
        this.root = root;
        this.source = source;
    }

    public static SceneFile Parse(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var element = document.RootElement.Clone();
            if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"Scene {source}: the top level is not an object.");
            return new SceneFile(element, source);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Scene {source}: {e.Message}", e);
        }
    }

    public void Build(Scene scene)
    {
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return;
        foreach (var o in objects.EnumerateArray()) BuildObject(o, null);
    }

    private void BuildObject(JsonElement o, Transform? parent)
    {
        var go = new GameObject(Text(o, "name") ?? "GameObject");
        var active = !o.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        if (o.TryGetProperty("layer", out var layer) && layer.ValueKind == JsonValueKind.Number) go.layer = layer.GetInt32();
        if (Text(o, "tag") is { } tag) go.tag = tag;
        if (Vector(o, "position") is { } p) go.transform.localPosition = p;
        if (Vector(o, "rotation") is { } r) go.transform.localEulerAngles = r;
        if (Vector(o, "scale") is { } s) go.transform.localScale = s;
        if (o.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in components.EnumerateArray())
            {
                var typeName = Text(c, "type") ?? "";
                var type = ComponentTypes.Resolve(typeName);
                if (type is null)
                {
                    Debug.LogError($"Scene {source}: unknown component type '{typeName}' on {go.name}.");
                    continue;
                }
                var fields = c.TryGetProperty("fields", out var f) ? f : default;
                go.AddComponent(type, component => Core.JsonFields.Fill(fields, component, properties: true));
            }
        }
        if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) BuildObject(child, go.transform);
        go.SetActive(active);
    }

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static Vector3? Vector(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
            return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        return v.ValueKind == JsonValueKind.Object ? (Vector3)Core.JsonFields.Read(v, typeof(Vector3), Vector3.zero)! : null;
    }
}
