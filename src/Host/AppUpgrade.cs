using Engine;

namespace Host;

// A desktop build is not upgraded in place: the quiet upgrade fails, so the app falls back to the
// manual one, which leaves the download address for the user.
public sealed class AppUpgrade
{
    public string? LastUrl { get; private set; }

    public void Auto(string url) => throw new HostCallException("autoUpgrade is not supported on this desktop.");

    public void Manual(string force, string url)
    {
        LastUrl = url;
        Debug.Log($"A new version of the app is available at {url} (forced: {force}).");
    }
}
