using System.Diagnostics;
using Desktop;
using Engine;

namespace EndToEnd;

// The app in a real window as the desktop program starts it (content built, the local server in this
// process, its file in the data folder), on stepped frames with a fixed wall clock, so a road's
// recorded input meets the same screens after the same frames whatever the machine's load.
public sealed class RoadWindow : IDisposable
{
    public const int Width = 1280, Height = 720;

    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    public RoadWindow(string dataPath, Action<AppBoot>? beforeBoot = null)
    {
        Directory.CreateDirectory(ShotFolder);
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        var options = new HostOptions
        {
            DataPath = dataPath, ConsoleLog = false, LogFile = Path.Combine(dataPath, Launcher.LogFileName), ScreenWidth = Width, ScreenHeight = Height,
            SteppedFrames = true, WallClockStart = new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero),
        };
        Boot = new AppBoot(new LaunchOptions(null, null, false, dataPath), SharedContent.Folder);
        Boot.Prepare(options);
        Host = new DesktopHost(options);
        ContentPaths.LoadDefaultFont();
        beforeBoot?.Invoke(Boot);
        Boot.Boot();
    }

    public AppBoot Boot { get; }
    public DesktopHost Host { get; }
    public LocalBackend Backend => Boot.Backend ?? throw new InvalidOperationException("This run has no local server.");

    // Frames until the condition holds; false after the time (real seconds) is up.
    public bool Until(Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds) || Host.ShouldClose) return false;
            Host.Frame();
        }
        return true;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Host.Frame();
    }

    // Plays one step of a road's recorded input to its end.
    public void Play(InputReplay step) => Host.Play(step);

    // The window as it is now, saved under the shot folder; the path of the picture.
    public string Shot(string name)
    {
        var path = Path.Combine(ShotFolder, name);
        File.Delete(path);
        Host.Run(frames: 2, screenshot: path);
        Assert.True(File.Exists(path), "no screenshot " + name);
        return path;
    }

    public static Texture2D Picture(string path) => Texture2D.FromImage(File.ReadAllBytes(path))!;

    public void Dispose()
    {
        Boot.Dispose();
        Host.Dispose();
    }
}
