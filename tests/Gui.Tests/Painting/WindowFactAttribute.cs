namespace Gui.Tests.Painting;

// A test that opens a window: skipped, with the reason, when there is no display to open it on.
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: $DISPLAY is unset (run the tests under xvfb-run to include window tests).";
    }
}
