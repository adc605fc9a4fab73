using System.Collections.Concurrent;

namespace Engine;

// Text resources built into the app, by key; the host registers them at start.
public static class Resources
{
    private static readonly ConcurrentDictionary<string, string> texts = new(StringComparer.Ordinal);

    public static void RegisterText(string key, string text) => texts[key] = text;

    // Registers every file of a folder under its relative path without extension ("config/PackageInfo").
    public static void RegisterFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            var extension = Path.GetExtension(relative);
            RegisterText(extension.Length > 0 ? relative[..^extension.Length] : relative, File.ReadAllText(file));
        }
    }

    // Null when no resource has that key.
    public static string? LoadText(string key) => texts.TryGetValue(key, out var text) ? text : null;

    public static bool HasText(string key) => texts.ContainsKey(key);
}
