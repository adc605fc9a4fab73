using System.Security.Cryptography;
using Engine;

namespace App.Tests.Updates;

// What an app stopped dead (killed, the power gone) would find on the device at any moment of an update.
public sealed class UpdateInterruptionTests : IDisposable
{
    private readonly UpdateWorld world = new();

    public void Dispose() => world.Dispose();

    // name -> md5 of the device's table as it stands on disk.
    private Dictionary<string, string> TableOnDisk()
    {
        var path = Path.Combine(world.UpdateFolder, "versions.txt");
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => l.Split(':')).ToDictionary(f => f[0], f => f[1], StringComparer.Ordinal);
    }

    // Every downloaded bundle is the version the table names for it, or the table names none (then it is
    // fetched again): a table naming the version that was there before would have it taken for that one.
    private void Consistent(List<string> seen, List<string> problems)
    {
        if (!Directory.Exists(world.UpdateFolder)) return;
        var table = TableOnDisk();
        foreach (var file in Directory.EnumerateFiles(world.UpdateFolder))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("versions.txt", StringComparison.Ordinal) || name.EndsWith("_temp", StringComparison.Ordinal)
                || name.EndsWith(".part", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal))
                continue;
            var md5 = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
            var named = table.GetValueOrDefault(name, "");
            if (named.Length > 0 && named != md5) problems.Add($"The table names {name} as {named} while the file is {md5}.");
            seen.Add(name);
        }
    }

    // Checked between frames and at the log line each bundle ends with, which comes between putting
    // its file in place and the next write of the table.
    [Fact]
    public void At_any_moment_of_an_update_the_table_on_disk_names_no_other_version_than_a_bundle_file_is()
    {
        world.Files.With("a/hello.txt", "hello v2").With("b/b.txt", "bee v2");
        var published = world.Publish();
        var first = world.Boot();
        var (seen, problems) = (new List<string>(), new List<string>());
        void OnLog(string message, string stack, LogType type)
        {
            if (message.StartsWith("Finish downloading ", StringComparison.Ordinal)) Consistent(seen, problems);
        }
        Debug.logMessageReceivedThreaded += OnLog;
        try
        {
            world.CheckUpdate();
            Assert.True(world.StepUntil(() =>
            {
                Consistent(seen, problems);
                return !ReferenceEquals(AppFacade.GetInstance(), first) && AssetsManager.Initialized;
            }), "the update did not end in a restart");
        }
        finally
        {
            Debug.logMessageReceivedThreaded -= OnLog;
        }

        Assert.Empty(problems);
        Assert.Contains("a", seen);
        Assert.Contains("b", seen);
        Assert.Equal(published["a"].Md5, TableOnDisk()["a"]);
        Assert.Equal(published["b"].Md5, TableOnDisk()["b"]);
    }
}
