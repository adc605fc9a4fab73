using System.Text.Json;

namespace Engine.Core;

// A small typed key-value table kept in one JSON file, written atomically.
internal sealed class KeyValueFile
{
    private readonly string path;
    private readonly UnixFileMode? mode;
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public KeyValueFile(string path, UnixFileMode? mode = null)
    {
        this.path = path;
        this.mode = mode;
        Load();
    }

    public string Path => path;
    public bool Dirty { get; private set; }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            if (root.TryGetProperty("strings", out var s))
                foreach (var p in s.EnumerateObject()) strings[p.Name] = p.Value.GetString() ?? "";
            if (root.TryGetProperty("ints", out var i))
                foreach (var p in i.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out var f))
                foreach (var p in f.EnumerateObject()) floats[p.Name] = p.Value.GetSingle();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            // The damaged file is kept aside so nothing is silently thrown away.
            Debug.LogError($"Preferences file {path} could not be read ({e.Message}); starting empty.");
            try
            {
                File.Copy(path, path + ".bad", overwrite: true);
            }
            catch (IOException)
            {
            }
        }
    }

    public bool Has(string key) => strings.ContainsKey(key) || ints.ContainsKey(key) || floats.ContainsKey(key);

    public string GetString(string key, string fallback) => strings.TryGetValue(key, out var v) ? v : fallback;
    public int GetInt(string key, int fallback) => ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback) => floats.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value)
    {
        Delete(key);
        strings[key] = value ?? "";
        Dirty = true;
    }

    public void SetInt(string key, int value)
    {
        Delete(key);
        ints[key] = value;
        Dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Delete(key);
        floats[key] = value;
        Dirty = true;
    }

    public void Delete(string key)
    {
        Dirty |= strings.Remove(key) | ints.Remove(key) | floats.Remove(key);
    }

    public void Clear()
    {
        strings.Clear();
        ints.Clear();
        floats.Clear();
        Dirty = true;
    }

    public void Save()
    {
        if (!Dirty) return;
        var json = JsonSerializer.Serialize(new { strings, ints, floats });
        AtomicFile.WriteAllText(path, json, mode);
        Dirty = false;
    }
}
