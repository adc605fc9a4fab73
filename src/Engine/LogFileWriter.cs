using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Engine;

// Appends the log's lines to its file from a thread of its own, in the order they were written. A
// write to the disk can stall for tens of milliseconds (another file's sync holds the file system's
// journal), and the frame that logged must not wait for it. A line costs the thread that logs it a
// queue entry only: nobody is woken for it, and the writer formats it into the file's lines. The
// writer looks at the queue every few milliseconds and flushes what it wrote, so the file trails the
// log by at most a tick and the write in progress; disposing it (and the process ending normally or
// through an unhandled exception) writes out everything queued.
internal sealed class LogFileWriter : IDisposable
{
    // How long the writer waits between looks at the queue: short while lines come, longer when quiet.
    private const int BusyTickMs = 2;
    private const int QuietTickMs = 20;

    private readonly StreamWriter file;
    private readonly ConcurrentQueue<Entry> queue = new();
    private readonly StringBuilder text = new();
    private readonly SemaphoreSlim closing = new(0);
    private readonly Thread thread;
    private volatile bool closed;
    private bool failed;

    public LogFileWriter(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        thread = new Thread(Run) { IsBackground = true, Name = "Log file" };
        thread.Start();
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        AppDomain.CurrentDomain.UnhandledException += OnExit;
    }

    // One logged message, with the stack trace the file shows under it (empty for none), stamped with
    // the moment it was logged. After closing it goes nowhere (it still reached the console and the hooks).
    public void Add(LogType type, string message, string stackTrace)
    {
        if (!closed) queue.Enqueue(new Entry(DateTime.UtcNow, type, message, stackTrace));
    }

    private readonly record struct Entry(DateTime Utc, LogType Type, string Message, string StackTrace);

    // Every line of the file carries its local time and level, continuation and stack lines too.
    private string Format(Entry entry)
    {
        text.Clear();
        var prefix = entry.Utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + Level(entry.Type) + "] ";
        AppendLines(prefix, entry.Message);
        if (entry.StackTrace.Length > 0) AppendLines(prefix, entry.StackTrace);
        return text.ToString();
    }

    private static string Level(LogType type) => type == LogType.Log ? "Info" : type.ToString();

    private void AppendLines(string prefix, string lines)
    {
        var rest = lines.AsSpan().TrimEnd("\n\r");
        while (true)
        {
            var end = rest.IndexOf('\n');
            var part = end < 0 ? rest : rest[..end];
            text.Append(prefix).Append(part.TrimEnd('\r')).Append(Environment.NewLine);
            if (end < 0) return;
            rest = rest[(end + 1)..];
        }
    }

    private void Run()
    {
        while (true)
        {
            var wrote = false;
            while (queue.TryDequeue(out var entry))
            {
                Write(Format(entry));
                wrote = true;
            }
            if (wrote) Flush();
            if (closed && queue.IsEmpty) return;
            closing.Wait(wrote ? BusyTickMs : QuietTickMs);
        }
    }

    private void Write(string lines)
    {
        try
        {
            file.Write(lines);
        }
        catch (IOException e)
        {
            Failed(e);
        }
    }

    private void Flush()
    {
        try
        {
            file.Flush();
        }
        catch (IOException e)
        {
            Failed(e);
        }
    }

    // A full or vanished disk: said once on the console, the log goes on without its file.
    private void Failed(IOException e)
    {
        if (!failed) Console.Error.WriteLine($"The log file could not be written: {e.Message}");
        failed = true;
    }

    private void OnExit(object? sender, EventArgs e) => Dispose();

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnExit;
        if (!closed)
        {
            closed = true;
            closing.Release();
        }
        if (Thread.CurrentThread != thread) thread.Join();
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
            // Already reported by the writer.
        }
    }
}
