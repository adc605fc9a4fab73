using System.Text.Json;

namespace Engine;

// The ".vessa" scene format: JSON of the scene's root objects.
// { "objects": [ { "name": "Cube", "active": true, "layer": 0, "tag": "Untagged",
//     "position": [0, 0, 0], "rotation": [0, 45, 0], "scale": [1, 1, 1],   (local; rotation in Euler degrees)
//     "components": [ { "type": "Engine.Camera", "fields": { "orthographic": true } } ],
//     "children": [ ... ] } ] }
// Component types are looked up by full name, or by short name when that is unique; fields set public
// fields and properties before the component's Awake. A field that holds a scene object or a component
// takes a path of names from a root object of the same file ("Dialog/Portrait"); a component field gets
// that object's component of the field's type.
public sealed class SceneFile
{
    private readonly JsonElement root;
    private readonly string source;

    private SceneFile(JsonElement root, string source)
    {
        this.root = root;
        this.source = source;
    }

    // The whole file is checked first: a FormatException names the file and the field.
    public static SceneFile Parse(string json, string source)
    {
        var root = Core.ObjectJson.ParseObject(json, $"Scene {source}");
        Core.ObjectJsonCheck.Scene(root, $"Scene {source}");
        return new SceneFile(root, source);
    }

    public void Build(Scene scene)
    {
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return;
        Core.ObjectJson.BuildAll(objects.EnumerateArray().ToArray(), null, $"Scene {source}");
    }
}
