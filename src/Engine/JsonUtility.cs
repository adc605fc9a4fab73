/*
 * Converts between JSON text and objects, leaving the member-by-member work in both directions to
 * Core.JsonFields. Reading passes through Parse, so malformed text reaches callers as an
 * ArgumentException, and the parsed document is disposed once Fill has returned. FromJson fills an
 * instance it creates itself, while FromJsonOverwrite fills the caller's.
 */
using System.Text;
using System.Text.Json;

namespace Engine;

// JSON for plain records: public fields by exact name; unknown members are ignored and missing ones keep their values.
public static class JsonUtility
{
    private static readonly JsonDocumentOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string json, Type type)
    {
        // Refused before the text is parsed: int, string, interfaces and abstract classes all end
        // here.
        if (type.IsPrimitive || type == typeof(string) || type.IsAbstract)
            throw new ArgumentException($"JsonUtility reads records, not {type.Name}.", nameof(type));
        var target = type.IsValueType ? Activator.CreateInstance(type)! : Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} has no default constructor.", nameof(type));
        using var document = Parse(json);
        return Core.JsonFields.Fill(document.RootElement, target);
    }

    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        // Fill's return value is dropped here, so only an object changed in place carries the
        // result back; FromJson returns what Fill gives and so can take structs.
        if (objectToOverwrite.GetType().IsValueType)
            throw new ArgumentException("A boxed value cannot be overwritten in place.", nameof(objectToOverwrite));
        using var document = Parse(json);
        Core.JsonFields.Fill(document.RootElement, objectToOverwrite);
    }

    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null) return "";
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = prettyPrint, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Core.JsonFields.Write(writer, obj, obj.GetType());
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static JsonDocument Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JSON parse error: The document is empty.");
        try
        {
            return JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"JSON parse error: {e.Message}", e);
        }
    }
}
