namespace Engine.Bundles;

// The folder that bundles of this platform live in, on the device and on the content server.
public static class BundlePlatform
{
    public const string Linux = "Linux";

    public static string Current =>
        OperatingSystem.IsLinux() ? Linux
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "OSX"
        : OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsIOS() ? "iOS"
        : OperatingSystem.IsBrowser() ? "WebGL"
        : "";
}
