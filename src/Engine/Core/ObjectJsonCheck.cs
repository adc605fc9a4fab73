/*
 * Walks parsed JSON depth first and stops at the first value that doesn't fit. Scene and Object
 * are the ways in: Object checks the fixed fields, calls itself for children and hands each
 * component to Component. Component looks up the named type and passes its fields to Members,
 * which finds the type of each member by reflection; Members and Value then call one another down
 * through nested records and lists. The path to the current element is built up along the way so
 * that Fail can name it. No state is kept between calls.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine.Core;

// Checks a whole scene file or template before anything is built from it, so a scene loads whole or
// not at all. A problem throws a FormatException naming the source and the field ("objects[0].layer").
internal static class ObjectJsonCheck
{
    /// <summary>
    /// Static and non-public members are not found with these flags, and names must match in case.
    /// </summary>
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;
    private static readonly string[] Vectors = ["position", "rotation", "scale"];

    public static void Scene(JsonElement root, string source)
    {
        // A file without an objects list passes with nothing checked.
        if (!root.TryGetProperty("objects", out var objects)) return;
        if (objects.ValueKind != JsonValueKind.Array) Fail(source, "objects", "is not a list");
        var i = 0;
        foreach (var o in objects.EnumerateArray()) Object(o, source, $"objects[{i++}]");
    }

    /// <summary>
    /// A number must be written as a whole one: 31 passes, 32 and 3.5 don't. A text passes when the
    /// lookup gives an index of zero or more, and other kinds, null included, are refused.
    /// </summary>
    private static bool IsLayer(JsonElement layer) => layer.ValueKind switch
    {
        JsonValueKind.Number => layer.TryGetInt32(out var n) && n is >= 0 and <= 31,
        JsonValueKind.String => LayerMask.NameToLayer(layer.GetString()!) >= 0,
        _ => false,
    };

    /// <summary>
    /// All fields are optional, but one that is present must have the right kind. With an empty
    /// path the prefix stays empty too, so a problem reads "name" and not ".name"; deeper down it
    /// grows, as in "objects[0].children[2].name".
    /// </summary>
    public static void Object(JsonElement o, string source, string at = "")
    {
        if (o.ValueKind != JsonValueKind.Object) Fail(source, at, "is not an object");
        var prefix = at.Length > 0 ? at + "." : "";
        Text(o, "name", source, prefix);
        Text(o, "tag", source, prefix);
        // JSON has separate kinds for true and false, so both are listed. An explicit null is
        // refused, unlike a missing field.
        if (o.TryGetProperty("active", out var active) && active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            Fail(source, prefix + "active", "is not true or false");
        if (o.TryGetProperty("layer", out var layer) && !IsLayer(layer))
            Fail(source, prefix + "layer", $"{layer.GetRawText()} is not a layer (a whole number from 0 to 31, or a layer's name)");
        foreach (var name in Vectors)
            if (o.TryGetProperty(name, out var v)) Vector(v, source, prefix + name);
        if (o.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) Fail(source, prefix + "components", "is not a list");
            var i = 0;
            foreach (var c in components.EnumerateArray()) Component(c, source, $"{prefix}components[{i++}]");
        }
        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Fail(source, prefix + "children", "is not a list");
            var i = 0;
            foreach (var child in children.EnumerateArray()) Object(child, source, $"{prefix}children[{i++}]");
        }
    }

    private static void Text(JsonElement o, string name, string source, string prefix)
    {
        if (o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.String) Fail(source, prefix + name, "is not a text");
    }

    // Three numbers, or an object of x, y and z.
    private static void Vector(JsonElement v, string source, string at)
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            // Goes on to Members, so only the fields present are checked and a missing axis
            // passes.
            Value(v, typeof(Vector3), source, at);
            return;
        }
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) Fail(source, at, "is not a list of three numbers");
        var i = 0;
        foreach (var item in v.EnumerateArray()) Value(item, typeof(float), source, $"{at}[{i++}]");
    }

    // An unknown type is left to the builder, which reports it and goes on; known ones have their fields checked.
    private static void Component(JsonElement c, string source, string at)
    {
        if (c.ValueKind != JsonValueKind.Object) Fail(source, at, "is not an object");
        if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String) Fail(source, at + ".type", "is not a type name");
        if (!c.TryGetProperty("fields", out var fields)) return;
        if (fields.ValueKind != JsonValueKind.Object) Fail(source, at + ".fields", "is not an object");
        if (ComponentTypes.Resolve(typeName.GetString()!) is { } type) Members(fields, type, source, at + ".fields", properties: true);
    }

    // The members the JSON record reader would set (public fields, and properties for components).
    private static void Members(JsonElement json, Type type, string source, string at, bool properties)
    {
        foreach (var member in json.EnumerateObject())
        {
            // A writable field wins over a property of the same name. A property needs a getter
            // and a setter and must not be an indexer; whatever matches neither gives null and is
            // skipped below, so an unknown name is no error.
            var memberType = type.GetField(member.Name, Public) is { IsInitOnly: false } field ? field.FieldType
                : properties && type.GetProperty(member.Name, Public) is { CanWrite: true, CanRead: true } property && property.GetIndexParameters().Length == 0 ? property.PropertyType
                : null;
            // Has to come before the skip below, which lets Object types through unchecked. Only
            // the kind is tested here; whether the path leads to anything is found out in
            // ObjectLinks.Resolve, which logs a miss instead of throwing.
            if (memberType is not null && (memberType == typeof(GameObject) || typeof(Component).IsAssignableFrom(memberType)))
            {
                if (member.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    Fail(source, $"{at}.{member.Name}", "is not a path to a scene object of the file");
                continue;
            }
            if (memberType is null || typeof(Delegate).IsAssignableFrom(memberType) || typeof(Object).IsAssignableFrom(memberType)) continue;
            Value(member.Value, memberType, source, $"{at}.{member.Name}");
        }
    }

    /// <summary>
    /// The cases run from special to general and the first that fits decides; what is left at the
    /// end counts as a nested record. The recursion follows the JSON and not the type, so a type
    /// that contains itself still comes to an end.
    /// </summary>
    private static void Value(JsonElement e, Type t, string source, string at)
    {
        // Null passes here for a nullable type; any other value is checked as the type inside, so
        // 5 for an int? is tested as an int.
        if (Nullable.GetUnderlyingType(t) is { } underlying)
        {
            if (e.ValueKind == JsonValueKind.Null) return;
            t = underlying;
        }
        if (t == typeof(string) || t == typeof(object)) return;
        if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number)) Fail(source, at, $"{e.GetRawText()} is not true or false");
            return;
        }
        if (t.IsEnum)
        {
            // TryParse takes names in their exact case and also numeric text. A plain number only
            // has to be whole and fit in 64 bits; it need not belong to a named member.
            var ok = e.ValueKind == JsonValueKind.String ? Enum.TryParse(t, e.GetString(), out _) : e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out _);
            if (!ok) Fail(source, at, $"{e.GetRawText()} is not one of {string.Join(", ", Enum.GetNames(t))}");
            return;
        }
        if (t.IsPrimitive || t == typeof(decimal))
        {
            if (!Number(e, t)) Fail(source, at, $"{e.GetRawText()} is not a {NumberName(t)}");
            return;
        }
        // Arrays and exactly List<T> count as lists; other collection types fall through to the
        // record case below.
        var elementType = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (elementType is not null)
        {
            if (e.ValueKind != JsonValueKind.Array) Fail(source, at, "is not a list");
            var i = 0;
            foreach (var item in e.EnumerateArray()) Value(item, elementType, source, $"{at}[{i++}]");
            return;
        }
        // Nested records have only their public fields checked, not their properties. Null passes
        // here, whereas a list refuses it above.
        if (e.ValueKind == JsonValueKind.Object) Members(e, t, source, at, properties: false);
        else if (e.ValueKind != JsonValueKind.Null) Fail(source, at, "is not an object");
    }

    // A number (or a text holding one) that the target type holds: finite, and whole and in range for integers.
    private static bool Number(JsonElement e, Type t)
    {
        double value;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetDouble(out value)) return false;
        }
        else if (e.ValueKind != JsonValueKind.String || !double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            return false;
        // Text such as "NaN" parses as a double, and a number too large for one can come out as
        // infinity; both end here.
        if (!double.IsFinite(value)) return false;
        if (t == typeof(double)) return true;
        if (t == typeof(float)) return Math.Abs(value) <= float.MaxValue;
        // The largest decimal is about 7.92e28, so this limit sits slightly below it.
        if (t == typeof(decimal)) return Math.Abs(value) < 7.9e28;
        var (min, max) = Range(t);
        // The fraction is cut off before the range test: for a byte, 255.9 counts as 255 and
        // passes, while 256 fails.
        value = Math.Truncate(value);
        return value >= min && value <= max;
    }

    /// <summary>
    /// Both ends are inclusive. A type not listed gets negative infinity twice, and since Number
    /// has already refused values that aren't finite, nothing passes for it.
    /// </summary>
    private static (double Min, double Max) Range(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 or TypeCode.Char => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        // Below 2^63 and 2^64 exactly: the doubles next to the limits already overflow.
        TypeCode.Int64 => (-9.2233720368547748E18, 9.2233720368547748E18 - 1024),
        TypeCode.UInt64 => (0, 1.8446744073709552E19 - 2048),
        _ => (double.NegativeInfinity, double.NegativeInfinity),
    };

    private static string NumberName(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) ? "number in range" : $"whole number in the range of {t.Name}";

    /// <summary>
    /// Must throw on every call: callers carry on after it as if the check had passed, so Vector
    /// would go on to enumerate something that isn't a list. The path is empty for a root checked
    /// on its own, and is then left out of the message.
    /// </summary>
    private static void Fail(string source, string at, string problem) =>
        throw new FormatException(at.Length > 0 ? $"{source}: {at} {problem}." : $"{source}: {problem}.");
}
