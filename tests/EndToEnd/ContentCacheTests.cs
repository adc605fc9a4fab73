/*
 * Runs real content builds on a private copy of the sources and reads from EnsureBuilt's result
 * whether a build took place: true for built, false for skipped. Copy makes the sources and the
 * ContentCache under a temporary root, and each test then changes one thing (a source file, a
 * stamp, a file time, the tables) and calls EnsureBuilt again. Each test therefore needs its
 * first, true build before its change means anything. Dispose tries to delete the root with all
 * copies and outputs.
 */
using Desktop;

namespace EndToEnd;

// The content build at start: done when the sources changed, skipped when they did not.
public sealed class ContentCacheTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("endtoend-cache-").FullName;

    public void Dispose() => SharedContent.TryDelete(root);

    private string Sources => Path.Combine(root, "content");

    /// <summary>
    /// Copies the content sources below the test's root, so that tests can edit them without
    /// touching the repository's own files. The build goes to "out" beside the copy, not inside it,
    /// so outputs never count as sources. A null keyFolder is passed on as it is.
    /// </summary>
    private ContentCache Copy(string? keyFolder = null)
    {
        var repository = ContentCache.FindSources()!;
        foreach (var file in Directory.EnumerateFiles(repository, "*", SearchOption.AllDirectories))
        {
            // The Latin fallback font is read beside the app; no bundle takes it.
            var relative = Path.GetRelativePath(repository, file);
            if (relative.StartsWith("fonts", StringComparison.Ordinal) && !relative.EndsWith("DroidSansFallbackFull.ttf", StringComparison.Ordinal)) continue;
            var target = Path.Combine(Sources, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return new ContentCache(Sources, Path.Combine(root, "out"), keyFolder);
    }

    [Fact]
    public void Unchanged_sources_are_not_built_again_and_a_changed_file_is()
    {
        var cache = Copy();

        Assert.True(cache.EnsureBuilt());
        var versions = Path.Combine(cache.PackageRoot, "AssetBundles", "Linux", "versions.txt");
        Assert.True(File.Exists(versions));
        Assert.True(File.Exists(Path.Combine(cache.ServerRoot, "Linux", "versions.txt.md5")));
        // The text is kept to show later that the rebuild wrote a new version list, not only that
        // EnsureBuilt reported a build.
        var before = File.ReadAllText(versions);

        Assert.False(cache.EnsureBuilt());

        File.AppendAllText(Path.Combine(Sources, "luascripts", "Game", "Road.lua"), "\n-- changed\n");
        Assert.True(cache.EnsureBuilt());
        Assert.NotEqual(before, File.ReadAllText(versions));
        // The rebuild must also renew what the cache remembers; otherwise the edited file would
        // look changed at every start.
        Assert.False(cache.EnsureBuilt());
    }

    [Fact]
    public void The_signing_key_of_a_build_for_a_data_folder_stays_in_that_folder()
    {
        var data = Path.Combine(root, "data");
        var cache = Copy(data);
        var before = Environment.GetEnvironmentVariable(ContentBuild.Signing.SigningKeySettings.EnvironmentVariable);
        try
        {
            // Cleared for this build so that a key set in the environment does not decide the
            // outcome. The variable belongs to the whole process, hence the finally that puts the
            // old value back even when the build fails.
            Environment.SetEnvironmentVariable(ContentBuild.Signing.SigningKeySettings.EnvironmentVariable, null);
            Assert.True(cache.EnsureBuilt());
        }
        finally
        {
            Environment.SetEnvironmentVariable(ContentBuild.Signing.SigningKeySettings.EnvironmentVariable, before);
        }

        // The public half derived from the key file in the data folder must equal, as text, the
        // public key laid into the package: this ties the build to that very key.
        var key = Path.Combine(data, ContentBuild.Signing.SigningKeySettings.DefaultFileName);
        using var rsa = System.Security.Cryptography.RSA.Create();
        rsa.ImportFromPem(File.ReadAllText(key));
        Assert.Equal(rsa.ExportSubjectPublicKeyInfoPem(), File.ReadAllText(Path.Combine(cache.PackageRoot, "AssetBundles", "Linux", ContentBuild.Signing.ContentSigner.PublicKeyFile)));
    }

    [Fact]
    public void A_build_without_its_stamp_is_done_again()
    {
        var cache = Copy();
        Assert.True(cache.EnsureBuilt());

        File.Delete(Path.Combine(root, "out", ContentCache.StampFile));

        Assert.True(cache.EnsureBuilt());
    }

    [Fact]
    public void A_source_touched_but_unchanged_is_not_built_again()
    {
        var cache = Copy();
        Assert.True(cache.EnsureBuilt());
        var road = Path.Combine(Sources, "luascripts", "Game", "Road.lua");

        // Five minutes ahead, so the time surely differs from the one last seen. The size and time
        // check no longer matches, and only the unchanged bytes can still lead to a skip.
        File.SetLastWriteTimeUtc(road, DateTime.UtcNow.AddMinutes(5));

        Assert.False(cache.EnsureBuilt());
        Assert.False(cache.EnsureBuilt());
    }

    [Fact]
    public void With_sizes_and_times_as_last_built_the_files_are_not_read()
    {
        var cache = Copy();
        Assert.True(cache.EnsureBuilt());
        var road = Path.Combine(Sources, "luascripts", "Game", "Road.lua");
        var time = File.GetLastWriteTimeUtc(road);
        var text = File.ReadAllBytes(road);

        // The same length and time with other bytes: only a read of the file could tell.
        text[0] = text[0] == (byte)'-' ? (byte)'+' : (byte)'-';
        File.WriteAllBytes(road, text);
        // Must come after the write, which sets a new modification time itself; in the other order
        // the cheap check would notice the change.
        File.SetLastWriteTimeUtc(road, time);
        Assert.False(cache.EnsureBuilt());

        // Without the cheap stamp the bytes are hashed and the change is built.
        File.Delete(Path.Combine(root, "out", ContentCache.QuickStampFile));
        Assert.True(cache.EnsureBuilt());
    }

    [Fact]
    public void The_build_leaves_the_tables_for_the_server_and_a_cache_without_them_is_built_again()
    {
        var cache = Copy();
        Assert.True(cache.EnsureBuilt());
        // One table per JSON file, under the same base name: a.json becomes a.bytes. Both sides
        // are sorted because Directory.GetFiles promises no order.
        var sources = Directory.GetFiles(Path.Combine(Sources, "config"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f) + ".bytes").Order();
        Assert.Equal(sources, Directory.GetFiles(cache.TablesRoot).Select(Path.GetFileName).Order());

        // The sources and stamps stay untouched, so the missing folder alone has to cause the next
        // build.
        Directory.Delete(cache.TablesRoot, true);

        Assert.True(cache.EnsureBuilt());
        Assert.True(Directory.Exists(cache.TablesRoot));
    }
}
