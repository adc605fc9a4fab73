namespace TestSupport;

// A test that opens a window: skipped, with the reason, when there is no display to open it on.
// Linked into every test project that opens windows.
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "No display: $DISPLAY is unset (run the tests under xvfb-run to include window tests).";

    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = NoDisplay;
    }
}
