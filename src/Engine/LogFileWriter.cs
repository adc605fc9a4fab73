using System.Collections.Concurrent;

namespace Engine;

// Appends the log's lines to its file from a thread of its own, in the order they were written. A
// write to the disk can stall for tens of milliseconds (another file's sync holds the file system's
// journal), and the frame that logged must not wait for it. A line costs the thread that logs it a
// queue entry only: nobody is woken for it. The writer looks at the queue every few milliseconds
// and flushes what it wrote, so the file trails the log by at most a tick and the write in progress;
// disposing it (and the process ending normally or through an unhandled exception) writes out
// everything queued.
internal sealed class LogFileWriter : IDisposable
{
    // How long the writer waits between looks at the queue: short while lines come, longer when quiet.
    private const int BusyTickMs = 2;
    private const int QuietTickMs = 20;

    private readonly StreamWriter file;
    private readonly ConcurrentQueue<string> queue = new();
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

    // Text of one or more whole lines, each ending in a line break. After closing it goes nowhere
    // (the line still reached the console and the hooks).
    public void Add(string lines)
    {
        if (!closed) queue.Enqueue(lines);
    }

    private void Run()
    {
        while (true)
        {
            var wrote = false;
            while (queue.TryDequeue(out var lines))
            {
                Write(lines);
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
