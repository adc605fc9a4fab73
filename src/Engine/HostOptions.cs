namespace Engine;

public sealed class HostOptions
{
    // User data folder: preferences, credentials, downloads. Unset: a fresh temporary folder for the
    // headless host, the user's local application data folder for the desktop host.
    public string? DataPath { get; set; }

    // The standard folder even before it exists (XDG data home, ~/.local/share), never a path relative
    // to the current directory; the caller creates it.
    public static string DefaultDataPath
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (!Path.IsPathRooted(root))
                throw new InvalidOperationException("The user has no local data folder (HOME or XDG_DATA_HOME is not set); name one with --data.");
            return Path.Combine(root, "LearningApp");
        }
    }

    // Package folder shipped with the app (Application.streamingAssetsPath).
    public string PackagePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public string Version { get; set; } = "1.0.0";
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    // Game time added per frame by the headless host.
    public double FrameStep { get; set; } = 1.0 / 60.0;

    // The window host adds FrameStep per frame too instead of the time that passed, and its wall clock
    // starts at WallClockStart and moves with the frames, so a window test sees the same moment after
    // the same frames however busy the machine is and whatever the time of day.
    public bool SteppedFrames { get; set; }

    // Where the headless host's wall clock starts (it then moves with the stepped frames), and the time
    // zone its local times are in; the desktop host reads the system's clock and zone.
    public DateTimeOffset WallClockStart { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    public TimeZoneInfo WallClockZone { get; set; } = TimeZoneInfo.Utc;

    public string? LogFile { get; set; }

    // 0: the log file is appended to. N: each start writes a fresh one, and the last N are kept.
    public int LogFilesKept { get; set; }
    public bool ConsoleLog { get; set; } = true;
    // Recorded input to play from the first frame (the window's own mouse and keys are ignored meanwhile).
    public InputReplay? InputReplay { get; set; }

    public string WindowTitle { get; set; } = "Learning world";
}
