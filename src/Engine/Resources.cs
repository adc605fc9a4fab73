using System.Collections.Concurrent;

namespace Engine;

// Resources built into the app, by key (their path without extension): texts, and templates and textures
// made on first load. The host registers them at start.
public static class Resources
{
    private static readonly ConcurrentDictionary<string, string> texts = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<Object?>> objects = new(StringComparer.Ordinal);

    public static void RegisterText(string key, string text) => texts[key] = text;

    // A template or texture from its file's bytes, made when first loaded ("SquareMap/Prefabs/Quad Grid.tessel");
    // a ".vessa" scene becomes a scene the scene manager loads by its name ("Main").
    public static void RegisterFile(string key, string fileName, byte[] bytes)
    {
        if (Path.GetExtension(fileName).Equals(".vessa", StringComparison.OrdinalIgnoreCase))
        {
            SceneManager.RegisterSceneJson(Path.GetFileNameWithoutExtension(fileName), System.Text.Encoding.UTF8.GetString(bytes), key);
            return;
        }
        Func<Object?>? make = Path.GetExtension(fileName).ToLowerInvariant() switch
        {
            ".tessel" => () => ObjectTemplate.Parse(bytes, Path.GetFileNameWithoutExtension(fileName)),
            ".png" or ".jpg" => () => Named(Texture2D.FromImage(bytes), key),
            _ => null,
        };
        if (make is null) RegisterText(key, System.Text.Encoding.UTF8.GetString(bytes));
        else objects[key] = new Lazy<Object?>(make);
    }

    // Registers every file of a folder under its relative path without extension ("config/PackageInfo").
    public static void RegisterFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            var extension = Path.GetExtension(relative);
            RegisterFile(extension.Length > 0 ? relative[..^extension.Length] : relative, relative, File.ReadAllBytes(file));
        }
    }

    // Null when no resource has that key.
    public static string? LoadText(string key) => texts.TryGetValue(key, out var text) ? text : null;

    public static bool HasText(string key) => texts.ContainsKey(key);

    // The template or texture under the key; null when there is none of that type (or it cannot be read).
    public static T? Load<T>(string key) where T : Object
    {
        if (!objects.TryGetValue(key, out var made)) return null;
        try
        {
            return made.Value as T;
        }
        catch (FormatException e)
        {
            Debug.LogError($"Resource {key} cannot be read: {e.Message}");
            return null;
        }
    }

    // The load as a request that is done at once, for callers that wait on it.
    public static ResourceRequest LoadAsync<T>(string key) where T : Object => new(Load<T>(key));

    private static Texture2D? Named(Texture2D? texture, string key)
    {
        if (texture is not null) texture.name = Path.GetFileName(key);
        return texture;
    }
}
