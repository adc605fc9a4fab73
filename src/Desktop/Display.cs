namespace Desktop;

// The window needs a display server; without one the window library crashes the process, so the
// program looks first and says what to do.
public static class Display
{
    public const string Needed =
        "The app needs a display to open its window: run it in a desktop session (or under xvfb-run), or pass --headless to run without a window.";

    // The message to show when there is no display to open a window on; null when there is one.
    public static string? Missing(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        return string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? Needed : null;
    }
}
