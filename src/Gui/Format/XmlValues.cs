/*
 * Reads attributes as typed values for the package format. The readers that take a fallback return
 * it only when the attribute is absent; text that is present but unreadable throws through
 * XmlFile.Error, which adds the file and line. Numbers are parsed with the invariant culture, so a
 * description reads the same on any machine.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Gui.Format;

/// <summary>Typed attribute values of the package format; a bad value names its file and line.</summary>
public static class XmlValues
{
    /// <summary>
    /// Null means absent and "" means present but empty; callers that supply defaults with ??
    /// depend on the difference.
    /// </summary>
    public static string? Text(XElement el, string name) => el.Attribute(name)?.Value;

    public static string Required(XElement el, string name)
    {
        var value = el.Attribute(name)?.Value;
        return string.IsNullOrEmpty(value) ? throw XmlFile.Error(el, $"<{el.Name}> needs the attribute {name}") : value;
    }

    public static float Float(XElement el, string name, float fallback)
    {
        var a = el.Attribute(name);
        if (a == null) return fallback;
        // TryParse accepts "NaN" and "Infinity", so the finite check is what keeps them out of the
        // result.
        return float.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw XmlFile.Error(a, $"{name}=\"{a.Value}\" is not a number");
    }

    public static int Int(XElement el, string name, int fallback)
    {
        var a = el.Attribute(name);
        if (a == null) return fallback;
        // A fraction such as "3.5" or a value beyond the int range fails to parse and throws;
        // nothing is rounded or clamped.
        return int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw XmlFile.Error(a, $"{name}=\"{a.Value}\" is not a whole number");
    }

    public static bool Bool(XElement el, string name, bool fallback)
    {
        var a = el.Attribute(name);
        // The match is exact, so "True" and "1" throw.
        return a?.Value switch
        {
            null => fallback,
            "true" => true,
            "false" => false,
            _ => throw XmlFile.Error(a, $"{name}=\"{a.Value}\" must be true or false"),
        };
    }

    /// <summary>Two numbers written "a,b" (positions, sizes, pivots, scales).</summary>
    public static (float A, float B) Pair(XElement el, string name, (float, float) fallback)
    {
        var a = el.Attribute(name);
        if (a == null) return fallback;
        // The comma only separates, so "1,5" is the pair 1 and 5, and "1.5,2" is 1.5 and 2. Spaces
        // around a number are accepted.
        var parts = a.Value.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && float.IsFinite(x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && float.IsFinite(y))
            return (x, y);
        throw XmlFile.Error(a, $"{name}=\"{a.Value}\" must be two numbers \"a,b\"");
    }

    public static Rgba Color(XElement el, string name, Rgba fallback)
    {
        var a = el.Attribute(name);
        if (a == null) return fallback;
        return Rgba.TryParse(a.Value, out var c) ? c : throw XmlFile.Error(a, $"{name}=\"{a.Value}\" must be #RRGGBB or #RRGGBBAA");
    }

    /// <summary>An enumeration value written in lower camel case ("center", "flowHorizontal").</summary>
    public static T Enum<T>(XElement el, string name, T fallback) where T : struct, System.Enum
    {
        var a = el.Attribute(name);
        if (a == null) return fallback;
        // Comparing names, not using TryParse, keeps numeric text such as "0" from being taken as
        // a value. Case is ignored.
        foreach (var v in System.Enum.GetValues<T>())
            if (string.Equals(v.ToString(), a.Value, StringComparison.OrdinalIgnoreCase)) return v;
        // The message lists names as they are written in XML: "FlowHorizontal" becomes
        // "flowHorizontal", and an all-capitals name becomes all lower case.
        var allowed = string.Join(", ", System.Enum.GetNames<T>().Select(n => n.All(char.IsUpper) ? n.ToLowerInvariant() : char.ToLowerInvariant(n[0]) + n[1..]));
        throw XmlFile.Error(a, $"{name}=\"{a.Value}\" must be one of {allowed}");
    }

    /// <summary>
    /// Combines a comma-separated list into one set of flags: "right, bottom" gives Right | Bottom.
    /// Empty entries are dropped, so an empty attribute gives None, while a written "none" is
    /// rejected.
    /// </summary>
    public static RelationType Relations(XElement el)
    {
        var a = el.Attribute("relations");
        if (a == null) return RelationType.None;
        var result = RelationType.None;
        foreach (var part in a.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!System.Enum.TryParse<RelationType>(part, true, out var r) || r == RelationType.None)
                throw XmlFile.Error(a, $"relations: \"{part}\" must be center, right, width, middle, bottom or height");
            result |= r;
        }
        return result;
    }
}
