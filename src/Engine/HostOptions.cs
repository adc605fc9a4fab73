namespace Engine;

public sealed class HostOptions
{
    // User data folder: preferences, credentials, downloads. Unset: a fresh temporary folder for the
    // headless host, the user's local application data folder for the desktop host.
    public string? DataPath { get; set; }

    public static string DefaultDataPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "LearningApp");

    // Package folder shipped with the app (Application.streamingAssetsPath).
    public string PackagePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public string Version { get; set; } = "1.0.0";
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    // Game time added per frame by the headless host.
    public double FrameStep { get; set; } = 1.0 / 60.0;

    public string? LogFile { get; set; }
    public bool ConsoleLog { get; set; } = true;
    // Recorded input to play from the first frame (the window's own mouse and keys are ignored meanwhile).
    public InputReplay? InputReplay { get; set; }

    public string WindowTitle { get; set; } = "Learning world";
}
