/*
 * Builds two versions of the content and runs the app against them to prove an update end to end.
 * ContentCache first builds the repository's content into a temporary folder; ChangedSources then
 * copies the sources with one greeting altered, and the build of that copy is written over the
 * server's folder alone. The app therefore starts with older content than the server offers, and
 * the test reads the home screen after the restart. Dispose removes the temporary folder.
 */
using ContentBuild;
using Desktop;
using Engine;

namespace EndToEnd;

// Newer content on the content server at launch: downloaded, the app restarts, and the road runs
// again on the new scripts up to the home screen.
public sealed class UpdateTests : IDisposable
{
    private const string NewGreeting = "新内容到了";

    private readonly string root = Directory.CreateTempSubdirectory("endtoend-update-").FullName;

    public void Dispose() => SharedContent.TryDelete(root);

    // The repository's content with the home screen's greeting changed.
    private string ChangedSources()
    {
        var repository = ContentCache.FindSources()!;
        var sources = Path.Combine(root, "changed");
        foreach (var file in Directory.EnumerateFiles(repository, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(sources, Path.GetRelativePath(repository, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var home = Path.Combine(sources, "luascripts", "Game", "Home", "HomeMediator.lua");
        // Replace leaves the text as it is when the quoted greeting is not found, so rewording it
        // in HomeMediator.lua makes the greeting assertion below fail rather than this step.
        File.WriteAllText(home, File.ReadAllText(home).Replace("\"欢迎来到学习世界\"", "\"" + NewGreeting + "\"", StringComparison.Ordinal));
        return sources;
    }

    [Fact]
    public void A_newer_script_bundle_is_downloaded_and_the_restarted_app_shows_the_home_screen_with_it()
    {
        var content = Path.Combine(root, "content");
        var cache = new ContentCache(ContentCache.FindSources()!, content);
        cache.EnsureBuilt();
        var changed = new ContentBuilder(BundleMap.Load(Path.Combine(ChangedSources(), BundleMap.FileName)), Path.Combine(root, "changed")).Build();
        // Has to follow EnsureBuilt, which fills the same server folder. The package half of the
        // output goes to a folder the app is not given.
        ContentOutput.Write(changed, Path.Combine(root, "unused-package"), cache.ServerRoot);
        using var log = new LogCapture();

        using var run = new AppRun(Path.Combine(root, "data"), content: content);
        run.ShowsHome(seconds: 30);

        Assert.True(log.Contains(LogType.Log, "LuaFacade OnTeardown"), "the app did not restart after the download");
        Assert.Equal(NewGreeting, AppScreen.Text(AppScreen.Home!, "greeting"));
        Assert.Equal("小星星", AppScreen.Text(AppScreen.Home!, "nickname"));
    }
}
