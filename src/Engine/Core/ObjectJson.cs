using System.Text.Json;

namespace Engine.Core;

// Scene objects from the JSON object format shared by scene files and object templates (a MeshFilter's
// "sharedMesh" and a MeshRenderer's "sharedMaterial" may be given inline in the ".mesh" and ".mat" forms):
// { "name", "active", "layer", "tag", "position", "rotation" (Euler degrees), "scale", "components", "children" }.
internal static class ObjectJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // The top-level object of a scene file or template; a FormatException that names the source otherwise.
    public static JsonElement ParseObject(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: the top level is not an object.");
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    // Built inactive and activated last, so every component's Awake sees its fields, its children and the
    // scene objects its fields name.
    public static GameObject Build(JsonElement o, Transform? parent, string source) => BuildAll([o], parent, source)[0];

    // Several roots of one file: all are built before any is activated, so a field may name an object of
    // another root. Activated in order.
    public static GameObject[] BuildAll(IReadOnlyList<JsonElement> objects, Transform? parent, string source)
    {
        var links = new List<ObjectLinks.Link>();
        var built = objects.Select(o => (Object: BuildInactive(o, parent, source, links, out var active), Active: active)).ToArray();
        ObjectLinks.Resolve(links, built.Select(b => b.Object).ToArray(), source);
        foreach (var (go, active) in built) go.SetActive(active);
        return built.Select(b => b.Object).ToArray();
    }

    private static GameObject BuildInactive(JsonElement o, Transform? parent, string source, List<ObjectLinks.Link> links, out bool active)
    {
        var go = new GameObject(Text(o, "name") ?? "GameObject");
        active = !o.TryGetProperty("active", out var a) || a.ValueKind != JsonValueKind.False;
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        if (o.TryGetProperty("layer", out var layer) && layer.ValueKind == JsonValueKind.Number) go.layer = layer.GetInt32();
        else if (layer.ValueKind == JsonValueKind.String)
        {
            var byName = LayerMask.NameToLayer(layer.GetString()!);
            if (byName >= 0) go.layer = byName;
            else Debug.LogError($"{source}: unknown layer '{layer.GetString()}' on {go.name}.");
        }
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
                if (type is null || type == typeof(Transform))
                {
                    Debug.LogError($"{source}: unknown component type '{typeName}' on {go.name}.");
                    continue;
                }
                var fields = c.TryGetProperty("fields", out var f) ? f : default;
                var component = go.AddComponent(type, component => JsonFields.Fill(fields, component, properties: true));
                ObjectLinks.Collect(fields, component, links);
            }
        }
        if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray())
            {
                var built = BuildInactive(child, go.transform, source, links, out var childActive);
                built.SetActive(childActive);
            }
        return go;
    }

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static Vector3? Vector(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
            return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        return v.ValueKind == JsonValueKind.Object ? (Vector3)JsonFields.Read(v, typeof(Vector3), Vector3.zero)! : null;
    }
}
