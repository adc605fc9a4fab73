using System.Collections.Concurrent;

namespace Engine;

// Appends the log's lines to its file from a thread of its own, in the order they were written. A
// write to the disk can stall for tens of milliseconds (another file's sync holds the file system's
// journal), and the frame that logged must not wait for it. The writer flushes whenever it has
// caught up, so the file trails the log by no more than the write in progress; disposing it (and
// the process ending normally or through an unhandled exception) writes out everything queued.
internal sealed class LogFileWriter : IDisposable
{
    private readonly StreamWriter file;
    private readonly BlockingCollection<string> queue = new();
    private readonly Thread thread;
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

    // Text of one or more whole lines, each ending in a line break.
    public void Add(string lines)
    {
        try
        {
            queue.Add(lines);
        }
        catch (InvalidOperationException)
        {
            // Closed: the line still reached the console and the hooks.
        }
    }

    private void Run()
    {
        foreach (var lines in queue.GetConsumingEnumerable())
        {
            try
            {
                file.Write(lines);
                if (queue.Count == 0) file.Flush();
            }
            catch (IOException e)
            {
                // A full or vanished disk: said once on the console, the log goes on without its file.
                if (!failed) Console.Error.WriteLine($"The log file could not be written: {e.Message}");
                failed = true;
            }
        }
    }

    private void OnExit(object? sender, EventArgs e) => Dispose();

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnExit;
        queue.CompleteAdding();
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
