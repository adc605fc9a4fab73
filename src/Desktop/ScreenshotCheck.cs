namespace Desktop;

// Whether the screenshot a run was asked for was written by this run: the file is there and newer
// than whatever stood at that path before.
public sealed class ScreenshotCheck
{
    private readonly string? path;
    private readonly DateTime? before;

    public ScreenshotCheck(string? screenshot)
    {
        if (screenshot is null) return;
        path = Path.GetFullPath(screenshot);
        before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null;
    }

    // True when no screenshot was asked for or it was saved; otherwise says so on the error stream.
    public bool Confirm(TextWriter? errors = null)
    {
        if (path is null) return true;
        if (File.Exists(path) && File.GetLastWriteTimeUtc(path) != before) return true;
        (errors ?? Console.Error).WriteLine($"The screenshot {path} was not saved (see the log for why).");
        return false;
    }
}
