/*
 * Turns each reported event or page change into a JSON line and appends it to a file in the folder
 * given to Start. The public reporting methods all pass through Write, which builds the line and
 * then, under one lock, either holds it in memory or appends it. A null file path marks the sink
 * as not started and decides between the two. Stop returns to that state and drops what was held.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Host;

// The analytics SDK stand-in: each event becomes one JSON line of "analytics.jsonl" in the data
// folder. Events before the host starts it are held (up to a cap) and written at the start.
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const int MaxHeld = 1000;

    private static readonly object gate = new();
    private static readonly List<string> held = new();
    private static string? file;

    public static string? FilePath
    {
        get
        {
            lock (gate) return file;
        }
    }

    public static void Start(string dataFolder)
    {
        lock (gate)
        {
            // The folder comes first: if it cannot be created, the exception leaves the path and
            // the held lines as they were.
            Directory.CreateDirectory(dataFolder);
            file = Path.Combine(dataFolder, FileName);
            if (held.Count > 0) Append(file, held, $"{held.Count} held events");
            held.Clear();
        }
    }

    // Forgets the sink (a new run, or a test).
    public static void Stop()
    {
        lock (gate)
        {
            file = null;
            held.Clear();
        }
    }

    public static void Event(string eventId) => Write("event", eventId, null, null, null);

    public static void Event(string eventId, string label) => Write("event", eventId, label, null, null);

    public static void Event(string eventId, IReadOnlyDictionary<string, string> attributes) => Write("event", eventId, null, attributes, null);

    public static void Event(string eventId, IReadOnlyDictionary<string, string> attributes, int value) => Write("event", eventId, null, attributes, value);

    public static void PageBegin(string pageName) => Write("pageBegin", pageName, null, null, null);

    public static void PageEnd(string pageName) => Write("pageEnd", pageName, null, null, null);

    private static void Write(string kind, string id, string? label, IReadOnlyDictionary<string, string>? attributes, int? value)
    {
        // Built before the lock is taken, so a held event keeps the time of its call, not of the
        // later write.
        var line = Line(kind, id, label, attributes, value);
        lock (gate)
        {
            if (file is null)
            {
                // At the cap the newest events are dropped and the first 1000 stay.
                if (held.Count < MaxHeld) held.Add(line);
                return;
            }
            Append(file, [line], "event " + id);
        }
    }

    // Analytics never breaks the app: a sink that cannot be written (disk full, say) costs the events only.
    private static void Append(string path, IEnumerable<string> lines, string what)
    {
        try
        {
            // No byte order mark, which would otherwise precede the first JSON object in a new
            // file.
            File.AppendAllLines(path, lines, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Analytics {what} not written: {e.Message}");
        }
    }

    private static string Line(string kind, string id, string? label, IReadOnlyDictionary<string, string>? attributes, int? value)
    {
        using var stream = new MemoryStream();
        // The inner block must end before the stream is read, because disposing the writer flushes
        // its buffer. The relaxed encoder keeps most non-ASCII text readable but still escapes
        // line breaks, so an event stays on one line.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            json.WriteString("id", id);
            if (label is not null) json.WriteString("label", label);
            if (attributes is not null)
            {
                json.WriteStartObject("attributes");
                foreach (var (key, text) in attributes) json.WriteString(key, text);
                json.WriteEndObject();
            }
            if (value is not null) json.WriteNumber("value", value.Value);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
