using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Benchmarks.Support;

namespace Benchmarks;

// The app started as a process and timed to its first-screen log line, with the content already
// built: once with a fresh data folder (a first start: new account and child), once warm (the same
// folder started again), beside a bare Raylib-cs program that opens the same window and draws one
// frame (the baseline). A fresh folder holds what the app's caches hold after it was built and
// started once: the built content with the start's compile recording in it. The unrecorded row is a
// fresh folder without that recording, as the first start after a build finds it. Needs a display:
// run under xvfb-run. The peak memory column is the process's resident high-water mark when the
// line appeared.
[Config(typeof(ColdStartConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7, invocationCount: 1)]
public class ColdStartBench
{
    public const string FirstScreenLine = "Home: the first screen is shown";
    private const string BareLine = "Bare window: one frame drawn";
    // The app's compile recording (Desktop.StartupProfile.FileName) in its content folder.
    private const string StartRecording = "startup.jitprofile";

    private string app = "";
    private string bare = "";
    private string template = "";
    private string warm = "";
    private string fresh = "";

    private sealed class ColdStartConfig : ManualConfig
    {
        public ColdStartConfig() => AddColumn(new FigureColumn(PeakMemory, "Peak MB", format: "0"));
    }

    private const string PeakMemory = "PeakMB";

    [GlobalSetup]
    public void Setup()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
            throw new InvalidOperationException("The cold-start bench opens windows: run it under xvfb-run.");
        app = RepoPaths.Program("src/Desktop", "Desktop");
        bare = RepoPaths.Program("bench/BareWindow", "BareWindow");
        // One start builds the content into a data folder and a second records a start without a
        // build; every fresh folder starts from its copy.
        template = Directory.CreateTempSubdirectory("coldstart-template-").FullName;
        Start(app, ["--data", template], FirstScreenLine, record: null);
        Start(app, ["--data", template], FirstScreenLine, record: null);
        // What stays is what the build and the start leave for the app: the built content (the
        // recording is kept in it) and the key it was signed with.
        string[] built = ["Content", "content-signing-key.pem"];
        foreach (var entry in Directory.EnumerateFileSystemEntries(template).Where(e => !built.Contains(Path.GetFileName(e))))
            if (Directory.Exists(entry)) Directory.Delete(entry, true); else File.Delete(entry);
        warm = Directory.CreateTempSubdirectory("coldstart-warm-").FullName;
        CopyTree(template, warm);
        Start(app, ["--data", warm], FirstScreenLine, record: null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var folder in new[] { template, warm, fresh })
            if (folder.Length > 0 && Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [IterationSetup(Target = nameof(FirstScreenFresh))]
    public void FreshFolder()
    {
        if (fresh.Length > 0 && Directory.Exists(fresh)) Directory.Delete(fresh, true);
        fresh = Directory.CreateTempSubdirectory("coldstart-fresh-").FullName;
        CopyTree(template, fresh);
    }

    [IterationSetup(Target = nameof(FirstScreenUnrecorded))]
    public void UnrecordedFolder()
    {
        FreshFolder();
        File.Delete(Path.Combine(fresh, "Content", StartRecording));
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => Start(bare, [], BareLine, nameof(BareWindow));

    [Benchmark]
    public void FirstScreenFresh() => Start(app, ["--data", fresh], FirstScreenLine, nameof(FirstScreenFresh));

    [Benchmark]
    public void FirstScreenUnrecorded() => Start(app, ["--data", fresh], FirstScreenLine, nameof(FirstScreenUnrecorded));

    [Benchmark]
    public void FirstScreenWarm() => Start(app, ["--data", warm], FirstScreenLine, nameof(FirstScreenWarm));

    // Starts the program, waits for its line, notes its peak memory and closes it as SIGTERM does.
    private static void Start(string program, string[] args, string line, string? record)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var seen = false;
        while (process.StandardOutput.ReadLine() is { } text)
        {
            if (!text.Contains(line, StringComparison.Ordinal)) continue;
            seen = true;
            break;
        }
        if (record is not null && PeakResidentMegabytes(process.Id) is { } peak)
            Figures.Record(nameof(ColdStartBench) + "." + record, PeakMemory, peak);
        if (!process.HasExited) _ = Kill(process.Id, 15);
        // Whatever else it writes is read so it never blocks on a full pipe.
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(20_000)) process.Kill(entireProcessTree: true);
        if (!seen) throw new InvalidOperationException($"{Path.GetFileName(program)} ended without \"{line}\".");
    }

    private static double? PeakResidentMegabytes(int pid)
    {
        try
        {
            var hwm = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return hwm is null ? null : long.Parse(hwm.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target, overwrite: true);
            // The content cache compares times too: a copy keeps the built one's.
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(file));
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
