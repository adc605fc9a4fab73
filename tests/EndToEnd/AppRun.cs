using Desktop;
using Engine;

namespace EndToEnd;

// One start of the app in this process on the headless host, as the desktop program starts it
// with no flags: content built, local server started with its file in the data folder.
public sealed class AppRun : IDisposable
{
    public AppRun(string dataPath, Action<AppBoot>? beforeBoot = null, string? server = null, string? content = null)
    {
        DataPath = dataPath;
        // The UI root outlives engine worlds: nothing an earlier test left open may stand in for this run's screens.
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        Boot = new AppBoot(new LaunchOptions(null, null, Headless: true, dataPath, server), content ?? SharedContent.Folder);
        var options = new HostOptions { DataPath = dataPath, ConsoleLog = false, LogFile = Path.Combine(dataPath, "Player.log") };
        Boot.Prepare(options);
        Host = new HeadlessHost(options);
        ContentPaths.LoadDefaultFont();
        beforeBoot?.Invoke(Boot);
        Boot.Boot();
    }

    public string DataPath { get; }
    public AppBoot Boot { get; }
    public HeadlessHost Host { get; }
    public LocalBackend Backend => Boot.Backend ?? throw new InvalidOperationException("This run has no local server.");

    public bool StepUntil(Func<bool> condition, double seconds = 20) => Host.StepUntil(condition, maxFrames: 100_000, timeoutSeconds: seconds);

    // The home card is up and the galaxy under it has opened: its scene loaded, its screen registered
    // and its loading overlay gone.
    public void ShowsHome(double seconds = 20) => Assert.True(StepUntil(() => AppScreen.FirstScreenUp, seconds), "The home screen never appeared.");

    public void Dispose()
    {
        Boot.Dispose();
        Host.Dispose();
    }
}
