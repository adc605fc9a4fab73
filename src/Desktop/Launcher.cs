using Engine;

namespace Desktop;

// Opens the host the options ask for, boots into it and runs the frame loop. The boot is disposed
// while its host still lives, so what it put into the world can be taken out again.
public static class Launcher
{
    public static int Run(LaunchOptions options, IBoot boot, InputReplay? replay = null)
    {
        var hostOptions = new HostOptions
        {
            DataPath = options.DataPath ?? HostOptions.DefaultDataPath,
            Version = typeof(Launcher).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
        };
        Directory.CreateDirectory(hostOptions.DataPath);
        hostOptions.LogFile = Path.Combine(hostOptions.DataPath, "Player.log");
        hostOptions.InputReplay = replay;
        boot.Prepare(hostOptions);
        if (options.Headless) return RunHeadless(options, hostOptions, boot);
        using var host = new DesktopHost(hostOptions);
        using (boot)
        {
            ContentPaths.LoadDefaultFont();
            boot.Boot();
            host.Run(options.Frames, options.Screenshot);
        }
        return 0;
    }

    private static int RunHeadless(LaunchOptions options, HostOptions hostOptions, IBoot boot)
    {
        using var host = new HeadlessHost(hostOptions);
        using var owned = boot;
        ContentPaths.LoadDefaultFont();
        boot.Boot();
        if (options.Screenshot is not null) Debug.LogWarning("--headless has no window: no screenshot is taken.");
        // The headless app keeps real time, so replies from the network arrive between frames.
        var quit = false;
        Application.quitting += () => quit = true;
        for (var n = 0; !quit && (options.Frames is not { } frames || n < frames); n++)
        {
            host.Step();
            Thread.Sleep(TimeSpan.FromSeconds(host.FrameStep));
        }
        return 0;
    }
}
