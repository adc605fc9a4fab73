using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Bundles;

// A data asset is a typed JSON record: {"type": "<full type name>", "data": {...fields...}}.
public static class DataAsset
{
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = false };

    public static byte[] Serialize(object record) => Serialize(record.GetType().FullName!, record);

    // For a writer that has no reference to the record's own type, only its shape and name.
    public static byte[] Serialize(string typeName, object record)
    {
        var node = new JsonObject
        {
            ["type"] = typeName,
            ["data"] = JsonSerializer.SerializeToNode(record, record.GetType(), Options),
        };
        return JsonSerializer.SerializeToUtf8Bytes(node, Options);
    }

    public static object? Deserialize(byte[] json)
    {
        var node = JsonNode.Parse(json) as JsonObject;
        // The type name comes from the file: anything but a text names no type.
        var typeName = node?["type"] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
        var type = typeName is null ? null : FindType(typeName);
        return type is null ? null : node!["data"]?.Deserialize(type, Options);
    }

    private static Type? FindType(string fullName) =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Select(a => a.GetType(fullName, throwOnError: false))
            .FirstOrDefault(t => t is not null);
}
