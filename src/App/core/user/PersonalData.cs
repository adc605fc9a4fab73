using System.Text.Json;
using System.Text.Json.Nodes;

// Masks a child's and an account holder's personal fields, and any token, in a JSON text before it
// is logged: names, birthdays, phones, student ids, addresses.
public static class PersonalData
{
    public const string Mask = "***";

    private static readonly string[] sensitive = ["nickname", "birthday", "phone", "studentid", "address", "token", "realname", "childname"];

    public static bool IsPersonal(string key)
    {
        var lower = key.ToLowerInvariant();
        return sensitive.Any(lower.Contains);
    }

    // A text that is no JSON is not shown at all, only its length.
    public static string Redact(string? json)
    {
        if (string.IsNullOrEmpty(json)) return json ?? "";
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return $"(unreadable text of {json.Length} characters)";
        }
        Walk(root);
        return root?.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) ?? "null";
    }

    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    // A personal key is masked whole, so an address given as an object shows none of its parts.
                    if (IsPersonal(key) && obj[key] is not null) obj[key] = Mask;
                    else Walk(obj[key]);
                }
                break;
            case JsonArray array:
                foreach (var item in array) Walk(item);
                break;
        }
    }
}
