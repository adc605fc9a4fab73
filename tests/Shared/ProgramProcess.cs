using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace TestSupport;

// One of the built programs (Desktop.dll, LocalServer.dll, ContentBuild.dll from the test's output
// folder) run as its own process, its output collected, with bounded waits for what it prints.
public sealed class ProgramProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    public ProgramProcess(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output => Read(output);
    public string Errors => Read(errors);

    // Runs a program to its end and gives its exit code.
    public static (int Code, string Output, string Errors) Run(string dll, params string[] args)
    {
        using var run = new ProgramProcess(dll, args);
        var code = run.WaitForExit(TimeSpan.FromSeconds(60)) ?? throw new TimeoutException($"{dll} {string.Join(' ', args)} did not end.");
        return (code, run.Output, run.Errors);
    }

    // The exit code, or null when the process still runs after the timeout.
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return null;
        process.WaitForExit();
        return process.ExitCode;
    }

    // Polls until the condition holds or the timeout passes.
    public static bool Within(TimeSpan timeout, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    // A process started with SIGINT ignored (a background job of a shell without job control) hands
    // that on to its children, and the runtime then leaves SIGINT ignored, as a background program should.
    public static bool SigintIgnored { get; } = ReadSigintIgnored();

    private static bool ReadSigintIgnored()
    {
        var line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0;
    }

    // Sends the signal and waits for the exit code; a SIGINT this run ignores must leave the program
    // running, and SIGTERM then ends it the same way.
    public int? StopWith(PosixSignal signal, TimeSpan patience)
    {
        Signal(signal);
        if (signal != PosixSignal.SIGINT || !SigintIgnored) return WaitForExit(patience);
        if (Within(TimeSpan.FromSeconds(3), () => process.HasExited)) return null;
        Signal(PosixSignal.SIGTERM);
        return WaitForExit(patience);
    }

    public void Signal(PosixSignal signal)
    {
        if (kill(process.Id, signal == PosixSignal.SIGTERM ? 15 : signal == PosixSignal.SIGINT ? 2 : throw new ArgumentOutOfRangeException(nameof(signal))) != 0)
            throw new InvalidOperationException($"kill failed: {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null) return;
        lock (to) to.AppendLine(line);
    }

    private static string Read(StringBuilder from)
    {
        lock (from) return from.ToString();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
