using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd;

// The desktop program as a process that a kill trial can cut off: its output read line by line as it
// comes, and a SIGKILL sent from the reading thread itself a chosen time after a chosen line, so the
// kill lands inside the operation that line begins rather than a polling interval later.
internal sealed class KillTrialApp : IDisposable
{
    private const int SigKill = 9, SigTerm = 15;

    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly object gate = new();
    private (string Text, int Occurrence, TimeSpan Delay)? killAt;
    private int seen;

    public KillTrialApp(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data is null ? null : "[stderr] " + e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    // Set when the trial's SIGKILL went out; the moment, measured from the trigger line.
    public TimeSpan? KilledAfter { get; private set; }

    public bool HasExited => process.HasExited;

    public string[] Lines
    {
        get
        {
            lock (gate) return [.. lines];
        }
    }

    public string Tail(int count = 25) => string.Join('\n', Lines.TakeLast(count));

    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    // The program is killed `delay` after the `occurrence`-th line holding `text` (1 is the first).
    public void KillAfter(string text, int occurrence, TimeSpan delay)
    {
        lock (gate)
        {
            killAt = (text, occurrence, delay);
            seen = lines.Count(l => l.Contains(text, StringComparison.Ordinal));
            if (seen < occurrence) return;
        }
        KillNow(delay);
    }

    public void KillNow(TimeSpan delay = default)
    {
        var clock = Stopwatch.StartNew();
        // Spun rather than slept: the delays are milliseconds, shorter than the scheduler's slice.
        while (clock.Elapsed < delay) Thread.SpinWait(200);
        if (!process.HasExited) kill(process.Id, SigKill);
        KilledAfter = clock.Elapsed;
    }

    // Waits for a line holding the text (its `occurrence`-th), the end of the program, or the timeout.
    public bool WaitFor(string text, TimeSpan timeout, int occurrence = 1)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Count(text) >= occurrence) return true;
            if (process.HasExited)
            {
                process.WaitForExit();
                return Count(text) >= occurrence;
            }
            Thread.Sleep(20);
        }
        return Count(text) >= occurrence;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        // The output's end is read too.
        process.WaitForExit();
        return true;
    }

    public int ExitCode => process.ExitCode;

    // The app's own way out (SIGTERM): its teardown runs, its lock goes.
    public bool Stop(TimeSpan timeout)
    {
        if (!process.HasExited) kill(process.Id, SigTerm);
        return WaitForExit(timeout);
    }

    private void Read(string? line)
    {
        if (line is null) return;
        TimeSpan? fire = null;
        lock (gate)
        {
            lines.Add(line);
            if (killAt is { } at && line.Contains(at.Text, StringComparison.Ordinal) && ++seen == at.Occurrence)
                fire = at.Delay;
        }
        if (fire is { } delay) KillNow(delay);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
