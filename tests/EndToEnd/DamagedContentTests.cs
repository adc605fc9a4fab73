/*
 * Builds real content into a temporary folder, damages one package in it, then starts the app on
 * that content and steps it until the failure object appears. Log capture opens before the app
 * run, so errors logged during the start are caught too.
 */
using Engine;

namespace EndToEnd;

// Content damaged on the device: the app says so on the screen instead of never showing it.
public sealed class DamagedContentTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("endtoend-damaged-").FullName;

    public void Dispose() => SharedContent.TryDelete(root);

    [Fact]
    public void A_damaged_first_screen_is_named_in_the_log_and_on_the_screen()
    {
        var content = Path.Combine(root, "content");
        var cache = new Desktop.ContentCache(Desktop.ContentCache.FindSources()!, content);
        cache.EnsureBuilt();
        var home = Directory.GetFiles(cache.PackageRoot, "home_ab", SearchOption.AllDirectories).Single();
        // The patch has to follow EnsureBuilt, which makes the package. Only the entry package.xml
        // gets method 99, and the log must name both package and entry.
        TestSupport.ZipPatch.SetMethod(home, "package.xml", 99);
        using var log = new LogCapture();

        using var run = new AppRun(Path.Combine(root, "data"), content: content);

        Assert.True(run.StepUntil(() => GameObject.Find(StartupFailure.ObjectName) is not null), "the failed screen was never reported");
        var screen = GameObject.Find(StartupFailure.ObjectName)!.GetComponent<StartupFailure>()!;
        Assert.Equal(BaseUIView.MissingTitle, screen.Heading);
        Assert.Contains("Home", screen.Message);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("home_ab") && m.Contains("Assets/UIAssets/Home/package.xml"));
        Assert.Null(AppScreen.Home?.GetChild("nickname"));
    }
}
