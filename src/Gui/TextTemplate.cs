using System.Text.RegularExpressions;

namespace Gui;

/// <summary>Fills {name} and {name=default} in a text; a name without a value and without a default shows nothing.</summary>
public static partial class TextTemplate
{
    [GeneratedRegex(@"\{([A-Za-z_][A-Za-z0-9_]*)(?:=([^{}]*))?\}")]
    private static partial Regex Variable();

    public static string Fill(string template, IReadOnlyDictionary<string, string>? values) =>
        Variable().Replace(template, m =>
            values != null && values.TryGetValue(m.Groups[1].Value, out var v) ? v : m.Groups[2].Success ? m.Groups[2].Value : "");
}
