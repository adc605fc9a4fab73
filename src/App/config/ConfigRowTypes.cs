using Google.Protobuf.Reflection;

namespace Config;

// The row types of the configuration schema, found by table name.
internal static class ConfigRowTypes
{
    private static readonly Dictionary<string, MessageDescriptor> ByName =
        ConfigReflection.Descriptor.MessageTypes.ToDictionary(m => m.Name, StringComparer.Ordinal);

    // Messages that only appear inside other rows (Range) have no table of their own.
    public static IReadOnlyList<Type> TableTypes { get; } = ConfigReflection.Descriptor.MessageTypes
        .Where(m => !ConfigReflection.Descriptor.MessageTypes.Any(o => o.Fields.InDeclarationOrder().Any(f => f.FieldType == FieldType.Message && f.MessageType == m)))
        .Select(m => m.ClrType)
        .ToArray();

    // The exact name first, then the name with its first letter upper-cased; case counts.
    public static Type? ConfigNameToType(string configName) => ConfigNameToDescriptor(configName)?.ClrType;

    public static MessageDescriptor? ConfigNameToDescriptor(string configName)
    {
        if (ByName.TryGetValue(configName, out var exact))
            return exact;
        if (configName.Length > 0 && ByName.TryGetValue(UpperFirst(configName), out var upper))
            return upper;
        return null;
    }

    public static string UpperFirst(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
