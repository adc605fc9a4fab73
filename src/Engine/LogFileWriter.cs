using System.Collections.Concurrent;

namespace Engine;

// Appends the log's lines to its file from a thread of its own, in the order they were written. A
// write to the disk can stall for tens of milliseconds (another file's sync holds the file system's
// journal), and the frame that logged must not wait for it. The writer flushes whenever it has
// caught up, so the file trails the log by no more than the write in progress; disposing it (and
// the process ending normally or through an unhandled exception) writes out everything queued.
// A line costs its writer a queue entry only: the writing thread is woken only when it sleeps.
internal sealed class LogFileWriter : IDisposable
{
    private readonly StreamWriter file;
    private readonly ConcurrentQueue<string> queue = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread thread;
    // 1 while the writing thread waits for lines (or is about to).
    private int sleeping;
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
        if (closed) return;
        queue.Enqueue(lines);
        Wake();
    }

    private void Wake()
    {
        if (Volatile.Read(ref sleeping) == 1 && Interlocked.Exchange(ref sleeping, 0) == 1) wake.Release();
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
            Volatile.Write(ref sleeping, 1);
            // A line queued before the flag was set is seen here; one queued after it wakes the thread.
            if (!queue.IsEmpty || closed)
            {
                // Whoever takes the flag back owes or gives the wake-up: when a writer took it, take its release.
                if (Interlocked.Exchange(ref sleeping, 0) == 0) wake.Wait();
                continue;
            }
            wake.Wait();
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
        closed = true;
        Wake();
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
