namespace Engine;

public static class Application
{
    private static HostOptions Options => World.Current.Options;

    // The user data folder (preferences, credentials, downloads); the host sets it (--data DIR).
    public static string persistentDataPath => World.Current.DataPath;

    // The package folder shipped with the app.
    public static string streamingAssetsPath => Options.PackagePath;

    public static string dataPath => AppContext.BaseDirectory;
    public static string temporaryCachePath => Path.Combine(World.Current.DataPath, "Cache");
    public static string version => Options.Version;
    public static string platformFolder => "Linux";
    public static RuntimePlatform platform => RuntimePlatform.LinuxPlayer;
    public static bool isEditor => false;
    public static bool isPlaying => true;
    public static bool isMobilePlatform => false;

    public static event Action? quitting;

    // Asks the host to close after the current frame.
    public static void Quit()
    {
        World.Current.QuitRequested = true;
        var handlers = quitting;
        handlers?.Invoke();
    }
}
