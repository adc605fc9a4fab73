/*
 * Converts between JSON and objects by reflection. Fill matches JSON members to the target's
 * fields, and to properties when asked, and has Read convert each value to the declared type; Read
 * calls Fill again for nested objects. Write goes the other way, recursing through public fields
 * and lists. Values of the wrong kind mostly fall back to what the target already holds, so
 * partial JSON changes only what it names.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Engine.Core;

// Plain records to and from JSON: public instance fields by exact name; unknown members are ignored,
// missing ones keep their values. Scene files also set public properties of components.
internal static class JsonFields
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// A struct target is changed inside its box, so callers must store the returned object. Nested
    /// objects are filled through Read without the properties flag, so below the top level only
    /// fields are set.
    /// </summary>
    public static object Fill(JsonElement json, object target, bool properties = false)
    {
        // Also covers the default JsonElement that ObjectJson passes for a component without
        // "fields".
        if (json.ValueKind != JsonValueKind.Object) return target;
        var type = target.GetType();
        foreach (var member in json.EnumerateObject())
        {
            var field = type.GetField(member.Name, Public);
            if (field is not null && !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), false) && Serializable(field.FieldType))
            {
                // The current value goes in as the base and the result is written back, since
                // GetValue yields a copy of a struct. A struct holding x 1 and y 2, given {"x":
                // 5}, ends as x 5 and y 2.
                field.SetValue(target, Read(member.Value, field.FieldType, field.GetValue(target)));
                continue;
            }
            if (!properties) continue;
            var property = type.GetProperty(member.Name, Public);
            // An asset written inline as an object is tried first. The last argument names the
            // place it came from, such as "MeshFilter.sharedMesh".
            if (property is { CanWrite: true } && InlineAssets.Accepts(property.PropertyType) && member.Value.ValueKind == JsonValueKind.Object)
            {
                property.SetValue(target, InlineAssets.Read(member.Value, property.PropertyType, type.Name + "." + member.Name));
                continue;
            }
            // The property must be readable because its present value is the fallback, and an
            // indexer cannot be read without an index.
            if (property is { CanWrite: true, CanRead: true } && property.GetIndexParameters().Length == 0 && Serializable(property.PropertyType))
                property.SetValue(target, Read(member.Value, property.PropertyType, property.GetValue(target)));
        }
        return target;
    }

    /// <summary>
    /// Delegates and engine objects have no plain data form here; ObjectJson passes the same fields
    /// to ObjectLinks for references to scene objects.
    /// </summary>
    private static bool Serializable(Type t) => !typeof(Delegate).IsAssignableFrom(t) && !typeof(Object).IsAssignableFrom(t);

    /// <summary>
    /// The existing value is the fallback for a mismatched kind and the base for a nested object.
    /// Array and list items pass null and so start fresh.
    /// </summary>
    public static object? Read(JsonElement e, Type t, object? existing)
    {
        // Numbers keep their JSON text, so 12 becomes "12"; a JSON null gives a null string.
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.ValueKind == JsonValueKind.Null ? null : e.ToString();
        if (t == typeof(bool)) return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, JsonValueKind.Number => e.GetDouble() != 0, _ => existing ?? false };
        if (t.IsEnum)
        {
            // Names are case-sensitive, and an unknown one keeps the existing value.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), out var named)) return named;
            return e.ValueKind == JsonValueKind.Number ? Enum.ToObject(t, e.GetInt64()) : existing;
        }
        if (t.IsPrimitive || t == typeof(decimal))
        {
            // Numeric text is rounded for integer types, so "2.9" gives 3, while the bare number
            // 2.9 is truncated to 2 further down.
            if (e.ValueKind == JsonValueKind.String && double.TryParse(e.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
                return Convert.ChangeType(parsed, t, System.Globalization.CultureInfo.InvariantCulture);
            if (e.ValueKind != JsonValueKind.Number) return existing ?? Activator.CreateInstance(t);
            if (t == typeof(float)) return e.GetSingle();
            if (t == typeof(double)) return e.GetDouble();
            if (t == typeof(decimal)) return e.GetDecimal();
            // Characters travel as their code, as Write emits them: 65 is 'A'.
            if (t == typeof(char)) return (char)e.GetInt32();
            // TryGetInt64 fails on fractions, which then lose their decimals. A number outside the
            // target type's range, such as 300 for a byte, throws an OverflowException and does
            // not wrap.
            return e.TryGetInt64(out var l) ? Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture)
                : Convert.ChangeType(Math.Truncate(e.GetDouble()), t, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (t.IsArray)
        {
            var elementType = t.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) return existing ?? Array.CreateInstance(elementType, 0);
            // A JSON array replaces the old one whole; items are not merged by index.
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            var i = 0;
            foreach (var item in e.EnumerateArray()) array.SetValue(Read(item, elementType, null), i++);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            if (e.ValueKind != JsonValueKind.Array) return existing ?? list;
            foreach (var item in e.EnumerateArray()) list.Add(Read(item, elementType, null));
            return list;
        }
        // A JSON null also lands here, so it does not clear an existing object.
        if (e.ValueKind != JsonValueKind.Object) return existing ?? Create(t);
        var target = existing ?? Create(t);
        return target is null ? null : Fill(e, target);
    }

    private static object? Create(Type t)
    {
        // Tested first because a struct usually reports no parameterless constructor and would
        // fail the next check.
        if (t.IsValueType) return Activator.CreateInstance(t);
        if (t.IsAbstract || t.IsInterface || t.GetConstructor(Type.EmptyTypes) is null) return null;
        return Activator.CreateInstance(t);
    }

    /// <summary>
    /// The declared type matters mainly for nulls, which have no runtime type to go by.
    /// </summary>
    public static void Write(Utf8JsonWriter w, object? value, Type t)
    {
        switch (value)
        {
            // Nulls are written as empty values, so a null string reads back as "" and a null list
            // as an empty one.
            case null when t == typeof(string):
                w.WriteStringValue("");
                return;
            case null when t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)):
                w.WriteStartArray();
                w.WriteEndArray();
                return;
            case null:
                // A null object is written as a fresh instance with its default fields, or as null
                // if none can be created.
                var created = Create(t);
                if (created is null) w.WriteNullValue();
                else Write(w, created, t);
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case float f:
                w.WriteNumberValue(f);
                return;
            case double d:
                w.WriteNumberValue(d);
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case char c:
                w.WriteNumberValue(c);
                return;
            // Has to precede the IConvertible case, since enums are convertible too. Read accepts
            // the number back.
            case Enum:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            // Kept apart because Convert.ToInt64 would overflow above the largest long.
            case ulong ul:
                w.WriteNumberValue(ul);
                return;
            case IConvertible when t.IsPrimitive:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case IList list:
                var elementType = t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);
                w.WriteStartArray();
                // Each item is written by its runtime type; the element type only serves null
                // items.
                foreach (var item in list) Write(w, item, item?.GetType() ?? elementType);
                w.WriteEndArray();
                return;
        }
        w.WriteStartObject();
        foreach (var field in value.GetType().GetFields(Public))
        {
            if (field.IsDefined(typeof(NonSerializedAttribute), false) || !Serializable(field.FieldType)) continue;
            w.WritePropertyName(field.Name);
            Write(w, field.GetValue(value), field.FieldType);
        }
        w.WriteEndObject();
    }
}
