using Cli;
using Engine;

namespace Desktop;

// Opens the host the options ask for, boots into it and runs the frame loop. The boot is disposed
// while its host still lives, so what it put into the world can be taken out again. SIGTERM and
// SIGINT end the loop like closing the window does.
public static class Launcher
{
    public const string ClosedLine = "The app has closed: its server and files are shut.";
    public const string LogFileName = "Player.log";
    public const int LogFilesKept = 5;

    public static int Run(LaunchOptions options, IBoot boot, InputReplay? replay = null)
    {
        // Held for the whole run; nothing is written into the folder before it is ours.
        using var data = DataFolder.Open(options.DataPath, out var problem);
        if (data is null)
        {
            Console.Error.WriteLine(problem);
            return ExitCode.Failure;
        }
        // The start's compiled methods are recorded for the next start, which has them compiled ahead.
        using var profile = StartupProfile.Start(Path.Combine(data.Path, AppBoot.ContentFolder));
        using var signals = new ShutdownSignals();
        var hostOptions = new HostOptions
        {
            DataPath = data.Path,
            Version = typeof(Launcher).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            LogFile = Path.Combine(data.Path, LogFileName),
            LogFilesKept = LogFilesKept,
        };
        hostOptions.InputReplay = replay;
        boot.Prepare(hostOptions);
        if (options.Headless) return RunHeadless(options, hostOptions, boot, signals, profile);
        DesktopHost host;
        try
        {
            host = new DesktopHost(hostOptions);
        }
        catch (InvalidOperationException e)
        {
            boot.Dispose();
            Console.Error.WriteLine($"{e.Message} {Display.Needed}");
            return ExitCode.Failure;
        }
        using (host)
        {
            var shot = new ScreenshotCheck(options.Screenshot);
            try
            {
                ContentPaths.LoadDefaultFont();
                boot.Boot();
                profile?.StopAfterBoot();
                host.Run(options.Frames, options.Screenshot, signals.Token);
            }
            finally
            {
                Close(boot, signals);
            }
            return shot.Confirm() ? ExitCode.Success : ExitCode.Failure;
        }
    }

    private static int RunHeadless(LaunchOptions options, HostOptions hostOptions, IBoot boot, ShutdownSignals signals, StartupProfile? profile)
    {
        using var host = new HeadlessHost(hostOptions);
        try
        {
            ContentPaths.LoadDefaultFont();
            boot.Boot();
            profile?.StopAfterBoot();
            if (options.Screenshot is not null) Debug.LogWarning("--headless has no window: no screenshot is taken.");
            // The headless app keeps real time, so replies from the network arrive between frames.
            var quit = false;
            Application.quitting += () => quit = true;
            for (var n = 0; !quit && !signals.Token.IsCancellationRequested && (options.Frames is not { } frames || n < frames); n++)
            {
                host.Step();
                signals.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(host.FrameStep));
            }
        }
        finally
        {
            Close(boot, signals);
        }
        return options.Screenshot is null ? ExitCode.Success : ExitCode.Failure;
    }

    private static void Close(IBoot boot, ShutdownSignals signals)
    {
        if (signals.Received is { } signal) Debug.Log($"{signal} received: closing the app.");
        boot.Dispose();
        Debug.Log(ClosedLine);
    }
}
