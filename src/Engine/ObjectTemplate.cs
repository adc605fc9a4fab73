using System.Text;
using System.Text.Json;

namespace Engine;

// A ".tessel" object template: one scene object in the JSON object format of scene files (see SceneFile),
// with its components and children, that can be made any number of times.
public sealed class ObjectTemplate : Object
{
    private readonly JsonElement root;

    private ObjectTemplate(JsonElement root, string name)
    {
        this.root = root;
        this.name = name;
    }

    // The whole template is checked first: a FormatException names it and the field.
    public static ObjectTemplate Parse(string json, string name)
    {
        var root = Core.ObjectJson.ParseObject(json, $"Template {name}");
        Core.ObjectJsonCheck.Object(root, $"Template {name}");
        return new ObjectTemplate(root, name);
    }

    public static ObjectTemplate Parse(byte[] utf8, string name) => Parse(Encoding.UTF8.GetString(utf8), name);

    // A new scene object from the template, under the parent when one is given (keeping the template's local pose).
    public GameObject Instantiate(Transform? parent = null)
    {
        if (destroyed) throw new InvalidOperationException($"Template {name} was destroyed.");
        var go = Core.ObjectJson.Build(root, parent, $"Template {name}");
        return go;
    }
}
