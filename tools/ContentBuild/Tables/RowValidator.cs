/*
 * Checks a JSON row against a protobuf message descriptor and throws a FormatException that names
 * the first bad field. Validate walks the properties of an object and hands each value to
 * CheckValue, which calls Validate again for a nested message, so the path grows on the way down,
 * as in a.b[2].c. Expected, Describe and Kind only word the errors. TableCompiler.BuildRows
 * catches the exception and puts the file and row number in front.
 */
using System.Text.Json;
using Google.Protobuf.Reflection;

namespace ContentBuild.Tables;

// Checks a JSON row against its row type: every field known, every value of the field's type.
internal static class RowValidator
{
    /// <summary>
    /// An empty path means the row itself and a longer one a nested message. Fields the schema has
    /// but the row leaves out are not reported.
    /// </summary>
    public static void Validate(JsonElement row, MessageDescriptor type, string path = "")
    {
        if (row.ValueKind != JsonValueKind.Object)
            throw new FormatException(path.Length == 0 ? $"a row must be a JSON object, not {Kind(row)}" : $"field {path} expects a {type.Name} object, got {Kind(row)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in row.EnumerateObject())
        {
            var name = path.Length == 0 ? property.Name : path + "." + property.Name;
            // Looks up the name as the schema spells it, so the lowerCamelCase form that
            // protobuf's JSON parser would also take is refused here.
            var field = type.FindFieldByName(property.Name)
                ?? throw new FormatException($"unknown field {name} (Config.{type.Name} has no such field)");
            // A parsed JsonElement still lists both copies of a repeated property, which is why a
            // set has to catch the second.
            if (!seen.Add(property.Name))
                throw new FormatException($"field {name} is given twice");
            if (field.IsRepeated)
            {
                if (property.Value.ValueKind != JsonValueKind.Array)
                    throw new FormatException($"field {name} is repeated and expects a JSON array, got {Kind(property.Value)}");
                var index = 0;
                // Elements are numbered from 0 in the path, unlike rows, which TableCompiler
                // numbers from 1.
                foreach (var element in property.Value.EnumerateArray())
                    CheckValue(element, field, $"{name}[{index++}]");
            }
            else
            {
                CheckValue(property.Value, field, name);
            }
        }
    }

    private static void CheckValue(JsonElement value, FieldDescriptor field, string name)
    {
        // The kind is tested before each TryGet call because those throw on a value that is not a
        // number. A number such as 1.5 or one out of range fails the TryGet. The 64-bit types also
        // take decimal text, which is how protobuf's JSON form, and so TableDump, writes them.
        var fits = field.FieldType switch
        {
            FieldType.Int32 or FieldType.SInt32 or FieldType.SFixed32 => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
            FieldType.UInt32 or FieldType.Fixed32 => value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out _),
            FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 =>
                (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _)) || (value.ValueKind == JsonValueKind.String && long.TryParse(value.GetString(), out _)),
            FieldType.UInt64 or FieldType.Fixed64 =>
                (value.ValueKind == JsonValueKind.Number && value.TryGetUInt64(out _)) || (value.ValueKind == JsonValueKind.String && ulong.TryParse(value.GetString(), out _)),
            FieldType.Double or FieldType.Float => value.ValueKind == JsonValueKind.Number,
            FieldType.Bool => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
            FieldType.String => value.ValueKind == JsonValueKind.String,
            FieldType.Bytes => value.ValueKind == JsonValueKind.String && IsBase64(value.GetString()!),
            FieldType.Enum => IsEnumValue(value, field.EnumType),
            FieldType.Message => true,
            _ => false,
        };
        // A message counts as fitting above because Validate does the real check: null or a number
        // in its place fails there with an error of its own.
        if (field.FieldType == FieldType.Message)
            Validate(value, field.MessageType, name);
        else if (!fits)
            throw new FormatException($"field {name} expects {Expected(field)}, got {Describe(value)}");
    }

    /// <summary>
    /// A name must match the schema's spelling and case, and a number must belong to a declared
    /// value; an undeclared one is refused.
    /// </summary>
    private static bool IsEnumValue(JsonElement value, EnumDescriptor type) => value.ValueKind switch
    {
        JsonValueKind.String => type.FindValueByName(value.GetString()!) != null,
        JsonValueKind.Number => value.TryGetInt32(out var number) && type.FindValueByNumber(number) != null,
        _ => false,
    };

    /// <summary>
    /// Message fields never get here, since CheckValue sends them to Validate.
    /// </summary>
    private static string Expected(FieldDescriptor field) => field.FieldType switch
    {
        FieldType.Int32 or FieldType.SInt32 or FieldType.SFixed32 => "an int32 (a whole number from -2147483648 to 2147483647)",
        FieldType.UInt32 or FieldType.Fixed32 => "a uint32 (a whole number from 0 to 4294967295)",
        FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => "an int64 (a whole number, or its decimal text)",
        FieldType.UInt64 or FieldType.Fixed64 => "a uint64 (a whole number from 0, or its decimal text)",
        FieldType.Double or FieldType.Float => "a number",
        FieldType.Bool => "true or false",
        FieldType.String => "a text",
        FieldType.Bytes => "base64 text",
        FieldType.Enum => $"a value of {field.EnumType.Name} ({string.Join(", ", field.EnumType.Values.Select(v => $"{v.Name} = {v.Number}"))})",
        _ => field.FieldType.ToString(),
    };

    /// <summary>
    /// Shows the value with its kind, so a quoted 12 reads as the text "12" and a bare one as the
    /// number 12.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        _ => Kind(value),
    };

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>
    /// Decoding yields at most three bytes for four characters, so a buffer as long as the text is
    /// large enough and a false result can only mean bad base64.
    /// </summary>
    private static bool IsBase64(string text) => Convert.TryFromBase64String(text, new byte[text.Length], out _);
}
