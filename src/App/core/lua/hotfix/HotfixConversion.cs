/*
 * Converts by the first rule that fits: null, already the right type, enum, then convertible
 * value; anything else throws.
 */
using System.Globalization;

namespace AppFramework.Lua;

// Turns a value that came back from a patch into the type the woven method needs.
[NoHotfix]
internal static class HotfixConversion
{
    public static object? To(object? value, Type type)
    {
        // Null becomes a value type's default, such as 0 for int, but stays null for int?.
        if (value is null)
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value))
            return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum)
            return value is string name
                ? Enum.Parse(target, name)
                : Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        // Halves round to even for integer targets: a double 2.5 becomes int 2.
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        throw new InvalidCastException($"A hot-patch result of type {value.GetType()} cannot be used as {type}.");
    }
}
