/*
 * Subscribes to Debug's threaded log event on construction and keeps each message as a LogEntry
 * until Dispose unsubscribes. The list doubles as the lock, because OnLog can run on a logging
 * thread while a test reads.
 */
namespace Engine;

// Collects log lines while it lives; for tests.
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();

    public LogCapture() => Debug.logMessageReceivedThreaded += OnLog;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Copied under the lock, so callers can enumerate the result while new lines arrive.
            lock (entries) return entries.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    public bool Contains(LogType type, string text) => Messages(type).Any(m => m.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        lock (entries) entries.Add(new LogEntry(condition, stackTrace, type));
    }

    public void Dispose() => Debug.logMessageReceivedThreaded -= OnLog;
}
