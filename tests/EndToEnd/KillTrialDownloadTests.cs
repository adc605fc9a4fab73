using System.Security.Cryptography;
using ContentBuild;
using ContentBuild.Signing;
using Desktop;
using LocalServer.Content;
using Xunit.Abstractions;

namespace EndToEnd;

// The app killed (SIGKILL) while it downloads newer content at its start, at moments drawn from a
// seed, then started again on the same data folder: no file on the device is ever a part of a
// download, the table of what is there names only whole bundles, and the next start fetches what is
// missing, restarts into it and shows its first screen. The content server (another process's, as a
// real one is) serves slowly, so each download lasts long enough to be cut.
public sealed class KillTrialDownloadTests : IDisposable
{
    private const int Kills = 8;
    private const string HomeShown = "Home: the first screen is shown";
    private const string DownloadStarted = "Start downloading ";
    private const string DownloadFinished = "Finish downloading ";
    private static readonly TimeSpan Window = TimeSpan.FromMilliseconds(450);

    private readonly string root = Directory.CreateTempSubdirectory("endtoend-killtrial-download-").FullName;
    private readonly string data;
    private readonly string served;
    private readonly LocalBackend server;
    private readonly ITestOutputHelper output;

    public KillTrialDownloadTests(ITestOutputHelper output)
    {
        this.output = output;
        data = KillTrial.NewDataFolder(root);
        served = Path.Combine(root, "served");
        KillTrial.Copy(KillTrial.ServerContent, served);
        server = new LocalBackend(Path.Combine(root, "server"), served, ContentCache.FindSources(), KillTrial.Tables);
        // 1 KB every 10 ms: the scripts' bundle takes about a quarter of a second, the tables' a little less.
        server.Content.Faults.Add(new ContentFault(ContentFaultKind.Slow, "Linux/assets/") { Chunk = 1024, Pause = TimeSpan.FromMilliseconds(10) });
    }

    public void Dispose()
    {
        server.Dispose();
        SharedContent.TryDelete(root);
    }

    // Where downloaded bundles and the device's version table live.
    private string UpdateFolder => Path.Combine(data, "AssetBundles", "Linux");

    // The content build with the home screen's greeting changed, signed with the package's key.
    private string ChangedContent()
    {
        var repository = ContentCache.FindSources()!;
        var sources = Path.Combine(root, "changed-sources");
        KillTrial.Copy(repository, sources);
        var home = Path.Combine(sources, "luascripts", "Game", "Home", "HomeMediator.lua");
        File.WriteAllText(home, File.ReadAllText(home).Replace("\"欢迎来到学习世界\"", "\"新内容到了\"", StringComparison.Ordinal));
        // A second bundle changes too (the tables), so an update is more than one file.
        var store = Path.Combine(sources, "config", "store_id.json");
        File.WriteAllText(store, File.ReadAllText(store).Replace("\"30天畅学全部课程\"", "\"30天畅学全部课程！\"", StringComparison.Ordinal));
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(sources, BundleMap.FileName)), sources).Build();
        var changed = Path.Combine(root, "changed");
        using var signer = new ContentSigner(KillTrial.SigningKey());
        ContentOutput.Write(build, Path.Combine(root, "changed-package"), changed, signer);
        return changed;
    }

    // name -> md5 of a version table ("name:md5:length[:flags]" a line).
    private static Dictionary<string, string> Table(string file) =>
        File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => l.Split(':')).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);

    private void Serve(string variant)
    {
        var folder = Path.Combine(served, "Linux");
        Directory.Delete(folder, recursive: true);
        KillTrial.Copy(Path.Combine(variant, "Linux"), folder);
    }

    private KillTrialApp Start() => new("--headless", "--data", data, "--server", server.BaseUrl!);

    // Every bundle on the device is whole: its bytes are those of a build the server served, and the
    // device's table names only such bundles (or names no version for one it was replacing).
    private void Whole(IReadOnlyList<Dictionary<string, string>> builds, string where)
    {
        var table = Path.Combine(UpdateFolder, "versions.txt");
        Assert.True(File.Exists(table), $"The device's version table is gone ({where}).");
        // A bundle named with no version is one being put in place: the next start fetches it again.
        foreach (var (name, md5) in Table(table).Where(e => e.Value.Length > 0))
            Assert.True(builds.Any(b => b.TryGetValue(name, out var m) && m == md5), $"The device's table names {name} as {md5}, which no build has ({where}).");
        foreach (var file in Directory.EnumerateFiles(UpdateFolder, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(UpdateFolder, file).Replace('\\', '/');
            if (name.StartsWith("versions.txt", StringComparison.Ordinal) || name.EndsWith(".part", StringComparison.Ordinal) || name.EndsWith("_temp", StringComparison.Ordinal))
                continue;
            var md5 = Md5(file);
            Assert.True(builds.Any(b => b.TryGetValue(name, out var m) && m == md5), $"{name} on the device is no whole bundle ({where}).");
        }
    }

    private static string Md5(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));

    // What the device runs (a downloaded copy wins over the package's) is, bundle by bundle, what is served.
    private void Runs(Dictionary<string, string> served, string where)
    {
        var package = Table(Path.Combine(ContentOutput.PackageFolder(Path.Combine(data, AppBoot.ContentFolder, "package"), "Linux"), "versions.txt"));
        foreach (var (name, md5) in served)
        {
            var file = Path.Combine(UpdateFolder, name);
            var running = File.Exists(file) ? Md5(file) : package.GetValueOrDefault(name);
            Assert.True(running == md5, $"The device runs {name} as {running}, the server serves {md5} ({where}).");
        }
    }

    [Fact]
    public void A_kill_during_a_content_download_never_leaves_a_part_in_use_and_the_next_start_finishes_it()
    {
        var seed = KillTrial.Seed();
        var random = new Random(seed);
        server.Start();
        var variants = new[] { ChangedContent(), KillTrial.ServerContent };
        var builds = variants.Select(v => Table(Path.Combine(v, "Linux", "versions.txt"))).ToList();
        Assert.True(builds[0].Count(b => builds[1][b.Key] != b.Value) >= 2, "The changed build differs in fewer than two bundles.");

        using (var first = Start())
        {
            Assert.True(first.WaitFor(HomeShown, KillTrial.StartPatience), $"The first start did not reach its screen:\n{first.Tail()}");
            Assert.True(first.Stop(TimeSpan.FromSeconds(30)));
        }
        var held = 1;
        for (var trial = 0; trial < Kills; trial++)
        {
            // The build the device does not hold: every trial has bundles to fetch.
            var serving = 1 - held;
            Serve(variants[serving]);
            // Inside a transfer, or just after a bundle was checked and put in place.
            var (line, occurrence, delay) = random.Next(2) == 0
                ? (DownloadStarted, 1 + random.Next(2), Window * random.NextDouble())
                : (DownloadFinished, 1 + random.Next(2), TimeSpan.FromMilliseconds(20 * random.NextDouble()));
            // Half the time the server goes back to the build before, as a server whose update was withdrawn.
            var next = random.Next(2) == 0 ? serving : held;
            var where = $"seed {seed}, trial {trial}: killed {delay.TotalMilliseconds:F1} ms after \"{line.Trim()}\" #{occurrence}, then build {next} served";
            using (var app = Start())
            {
                app.KillAfter(line, occurrence, delay);
                Assert.True(app.WaitForExit(KillTrial.StartPatience), $"The download did not get that far ({where}):\n{app.Tail()}");
                Assert.True(app.KilledAfter is not null, $"The app ended by itself ({where}):\n{app.Tail()}");
                output.WriteLine($"{where}: {app.Count(DownloadFinished)} bundles were in");
            }
            KillTrial.LockLeft(data, where);
            Whole(builds, where);

            // The next start fetches what the device lacks, restarts into it and shows its first screen.
            Serve(variants[next]);
            using (var again = Start())
            {
                Assert.True(again.WaitFor(HomeShown, KillTrial.StartPatience), $"The start after the kill did not reach its screen ({where}):\n{again.Tail()}");
                Assert.True(again.Stop(TimeSpan.FromSeconds(30)), $"The app did not close ({where}).");
                Assert.Equal(0, again.ExitCode);
                Assert.DoesNotContain(again.Lines, l => l.Contains("[Update]", StringComparison.Ordinal));
            }
            Whole(builds, where);
            Runs(builds[next], where);
            Assert.Empty(KillTrial.Leftovers(data));
            held = next;
        }
    }
}
