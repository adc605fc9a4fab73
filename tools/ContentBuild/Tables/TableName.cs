using Google.Protobuf.Reflection;

namespace ContentBuild.Tables;

// A table's asset name: the table (a row type of the schema) and its key field, as the app's loader reads them.
internal sealed record TableName(string AssetName, MessageDescriptor RowType, FieldDescriptor KeyField)
{
    private static readonly Dictionary<string, MessageDescriptor> RowTypes =
        global::Config.ConfigReflection.Descriptor.MessageTypes.ToDictionary(m => m.Name, StringComparer.Ordinal);

    public string FullName => "Config." + RowType.Name;

    // Throws the reason when the loader would skip or refuse a file of this name.
    public static TableName Parse(string assetName)
    {
        var parts = assetName.Split('_');
        var rowType = FindRowType(parts[0])
            ?? throw new FormatException($"the table name {parts[0]} names no row type of the configuration schema (names are case-sensitive)");
        if (parts.Length < 2 || parts[1].Length == 0)
            throw new FormatException("the name has no key part: name the file <Table>_<key field>");
        var accessor = UpperFirst(parts[1]);
        var key = rowType.Fields.InFieldNumberOrder().FirstOrDefault(f => f.PropertyName == accessor)
            ?? throw new FormatException($"the key part {parts[1]} names no field of Config.{rowType.Name}");
        if (key.IsRepeated || (key.FieldType != FieldType.Int32 && key.FieldType != FieldType.Enum))
            throw new FormatException($"the key field {key.Name} is neither int32 nor an enum");
        return new TableName(assetName, rowType, key);
    }

    public static MessageDescriptor? FindRowType(string tableName) =>
        RowTypes.GetValueOrDefault(tableName) ?? (tableName.Length > 0 ? RowTypes.GetValueOrDefault(UpperFirst(tableName)) : null);

    private static string UpperFirst(string text) => char.ToUpperInvariant(text[0]) + text[1..];
}
