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

    private bool failing;

    private void Load()
    {
        if (!File.Exists(path)) return;
        string? refused = null;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            if (root.TryGetProperty("strings", out var s))
                foreach (var p in s.EnumerateObject()) strings[p.Name] = p.Value.GetString() ?? "";
            if (root.TryGetProperty("ints", out var i))
                foreach (var p in i.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out var f))
                foreach (var p in f.EnumerateObject())
                {
                    // A number no float holds would come back as infinity, which no save can write again.
                    var value = p.Value.GetDouble();
                    if (IsStorable(value)) floats[p.Name] = (float)value;
                    else refused ??= p.Name;
                }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{System.IO.Path.GetFileName(path)} could not be read ({e.Message}); starting empty.");
            strings.Clear();
            ints.Clear();
            floats.Clear();
            SetAside();
            return;
        }
        if (refused is null) return;
        // The readable entries stay; the file as it was is kept aside and rewritten without the bad value.
        Debug.LogError($"{System.IO.Path.GetFileName(path)}: the value of \"{refused}\" is not a finite number and was dropped.");
        SetAside();
        Dirty = true;
    }

    // The largest float is written as its shortest text, which reads back a hair above it as a double:
    // what counts is that the number rounds to a finite float.
    private static bool IsStorable(double value) => float.IsFinite((float)value);

    // The damaged file is moved aside (keeping its mode) so nothing is silently thrown away.
    private void SetAside()
    {
        try
        {
            File.Move(path, path + ".bad", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{System.IO.Path.GetFileName(path)} could not be set aside: {e.Message}");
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

    // False, with an error line, for NaN and infinities: they cannot be written back.
    public bool SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogError($"Refused to store {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} under \"{key}\": only finite numbers can be saved.");
            return false;
        }
        Delete(key);
        floats[key] = value;
        Dirty = true;
        return true;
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

    // Written by hand: the serializer's first use of a type costs a start-up tens of milliseconds.
    private string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartObject("strings");
            foreach (var (key, value) in strings) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteStartObject("ints");
            foreach (var (key, value) in ints) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteStartObject("floats");
            foreach (var (key, value) in floats) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // A failed write is logged, never thrown: the values stay in memory, marked unsaved, for the next try.
    public bool Save()
    {
        if (!Dirty) return true;
        try
        {
            AtomicFile.WriteAllText(path, ToJson(), mode);
            Dirty = false;
            failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or JsonException)
        {
            // Said once, not at the end of every frame that tries again.
            if (!failing) Debug.LogError($"{System.IO.Path.GetFileName(path)} could not be saved: {e.Message}");
            failing = true;
            return false;
        }
    }
}
