/*
 * Exercises AssetsManager over real files: the package folder with its shipped table, and the
 * update folder with downloads and the local table. Tests arrange files, call world.Initialize,
 * and then look at the folders, the version tables and the log. Restart followed by Initialize
 * plays the next start of the app, and Rebuild before it plays the arrival of a new package. The
 * later tests cover freshness checks, disposal and the lifecycle interface.
 */
using Engine;
using GameSystems.App;
using Plugins.Stowage;

namespace App.Tests.Assets;

[Collection(AssetsCollection.Name)]
public sealed class AssetsManagerTests : IDisposable
{
    /// <summary>
    /// Left uninitialised, because some tests must change files or settings before the first start.
    /// </summary>
    private readonly ContentWorld world = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    private string LocalTable => Path.Combine(world.UpdateFolder, "versions.txt");
    private string PackageTable => Path.Combine(world.PackageFolder, "versions.txt");

    [Fact]
    public void First_install_copies_the_package_table_and_remembers_its_digest()
    {
        world.Initialize();

        Assert.True(AssetsManager.Initialized);
        Assert.Equal(File.ReadAllText(PackageTable), File.ReadAllText(LocalTable));
        Assert.True(log.Contains(LogType.Log, "persisitent version path : " + Utility.GetRelativePath4Update("versions.txt")));
        Assert.True(log.Contains(LogType.Log, "local versions "));
        Assert.True(log.Contains(LogType.Log, "copy pkg versions to "));
        Assert.Equal(world.Build.Bundles.Count, AssetsManager.LocalVersions.Count);
        // An MD5 digest written in hex has 32 characters. It is the record of which package table
        // was last seen.
        Assert.Equal(32, PlayerPrefs.GetString(AssetsManager.StreamingVerMd5Key).Length);
        // Initialising alone fills no server table.
        Assert.Empty(AssetsManager.ServerVersions);
    }

    [Fact]
    public void The_same_package_at_the_next_start_cleans_nothing()
    {
        world.Initialize();
        world.Download("remote", world.Build["remote"].Data);
        world.Restart();
        // Cleared so that the check below judges only the second start.
        log.Clear();
        world.Initialize();
        Assert.True(File.Exists(Path.Combine(world.UpdateFolder, "remote")));
        Assert.False(log.Contains(LogType.Log, "Delete persistent"));
    }

    [Fact]
    public void A_new_package_deletes_downloads_it_now_carries_and_keeps_the_others()
    {
        world.Initialize();
        // Downloads of "a" (now shipped) and "remote" (still server only), recorded in the local table.
        world.Download("a", [1, 2, 3]);
        world.Download("remote", [4, 5]);
        // Invented digests, so the assertions can tell a download's record from the package's own.
        AssetsManager.LocalVersions["a"] = new AssetVersionInfo { Name = "a", Md5 = "downloaded-a", Length = 3 };
        AssetsManager.LocalVersions["remote"] = new AssetVersionInfo { Name = "remote", Md5 = "downloaded-r", Length = 2 };
        // The next start reads the table from disk, so the edits must be written out first.
        AssetsManager.FlushLocalVersionsFile();
        world.Restart();

        // Changing the content of a changes its digest and with it the package table, which is
        // what marks the package as new.
        File.AppendAllText(Path.Combine(world.Content, "a", "new.txt"), "new in this package");
        world.Rebuild();
        world.Initialize();

        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "a")));
        Assert.True(log.Contains(LogType.Log, "Delete persistent a"));
        Assert.True(File.Exists(Path.Combine(world.UpdateFolder, "remote")));
        var remote = AssetsManager.LocalVersions["remote"];
        // The record of remote is carried over into the new table unchanged, while a below takes
        // the digest of the shipped bundle.
        Assert.Equal(("downloaded-r", 2L, false), (remote.Md5, remote.Length, remote.InPkg));
        Assert.Equal(world.Build["a"].Md5, AssetsManager.LocalVersions["a"].Md5);
        Assert.Contains("remote:downloaded-r:2\n", File.ReadAllText(LocalTable));
    }

    /// <summary>
    /// Without the local table nothing describes the downloads, so they are deleted even though the
    /// package is the same.
    /// </summary>
    [Fact]
    public void A_lost_local_table_empties_the_update_folder_and_starts_from_the_package()
    {
        world.Initialize();
        world.Download("remote", [1]);
        world.Restart();
        File.Delete(LocalTable);
        world.Initialize();

        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "remote")));
        Assert.True(log.Contains(LogType.Log, "delete persistent dir "));
        Assert.Equal(File.ReadAllText(PackageTable), File.ReadAllText(LocalTable));
    }

    /// <summary>
    /// Records that point outside the update folder are planted in the local table, and then a new
    /// package makes the manager clean up by name. The file they point at must survive.
    /// </summary>
    [Fact]
    public void A_hostile_bundle_name_in_the_local_table_never_becomes_a_path()
    {
        var victim = Path.Combine(world.Root, "victim.txt");
        File.WriteAllText(victim, "keep me");
        world.Initialize();
        var hostile = "../../../victim.txt";
        // Proves that the relative name really leads to the file, so the test cannot pass merely
        // because the path was wrong.
        Assert.True(File.Exists(Path.Combine(world.UpdateFolder, hostile)));
        File.AppendAllText(LocalTable, hostile + ":00:7\n/etc/passwd:00:7\n");
        world.Restart();
        File.AppendAllText(Path.Combine(world.Content, "a", "new.txt"), "new package");
        // Cleaning runs only for a changed package; without this the planted names would not be
        // tried.
        world.Rebuild();
        world.Initialize();

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.True(log.Contains(LogType.Warning, "Refused bundle name " + hostile));
        Assert.False(Utility.TryGetUpdateFilePath(hostile, out _));
        Assert.False(Utility.TryGetUpdateFilePath("a\\..\\..\\x", out _));
        Assert.True(Utility.TryGetUpdateFilePath("assets/luascripts", out var path));
        // A nested name is accepted and joined to the update folder with a forward slash.
        Assert.Equal(world.UpdateFolder + "/assets/luascripts", path);
    }

    [Fact]
    public void Presence_and_freshness_of_assets()
    {
        world.Initialize();
        var server = AssetsManager.ServerVersions;
        // Clones, so that changing a server record below leaves the local one alone.
        foreach (var (name, info) in AssetsManager.LocalVersions)
            server[name] = info.Clone();

        // Both tables agree here, so only the files matter: far.txt is known but not on disk,
        // hence absent and in need of an update. A path the manifest does not know is neither.
        Assert.True(AssetsManager.AssetExists("Assets/A/hello.txt"));
        Assert.False(AssetsManager.AssetExists("Assets/Remote/far.txt"));
        Assert.False(AssetsManager.AssetExists("Assets/none.txt"));
        Assert.False(AssetsManager.AssetNeedsUpdate("Assets/A/hello.txt"));
        Assert.True(AssetsManager.AssetNeedsUpdate("Assets/Remote/far.txt"));
        Assert.False(AssetsManager.AssetNeedsUpdate("Assets/none.txt"));

        world.Download("remote", world.Build["remote"].Data);
        Assert.True(AssetsManager.AssetExists("Assets/Remote/far.txt"));
        Assert.False(AssetsManager.AssetNeedsUpdate("Assets/Remote/far.txt"));

        // A changed dependency makes its dependants stale; a bundle the local table lacks is skipped.
        server["c"].Md5 = "changed";
        Assert.True(AssetsManager.AssetNeedsUpdate("Assets/A/hello.txt"));
        // The bundle of far.txt does not depend on c, so the change does not touch it.
        Assert.False(AssetsManager.AssetNeedsUpdate("Assets/Remote/far.txt"));
        server.Remove("c");
        // A bundle the local table has but the server table lacks counts as stale, and b.txt
        // depends on c.
        Assert.True(AssetsManager.AssetNeedsUpdate("Assets/B/b.txt"));
        AssetsManager.LocalVersions.Remove("c");
        // With c gone from the local table too, it is skipped, even for an asset of its own.
        Assert.False(AssetsManager.AssetNeedsUpdate("Assets/C/c.txt"));
    }

    [Fact]
    public void Server_records_replace_local_ones_by_name()
    {
        world.Initialize();
        var record = new AssetVersionInfo { Name = "a", Md5 = "new", Length = 1 };
        AssetsManager.ServerVersions["a"] = record;
        AssetsManager.UpdateLocalWithServerVersion("a");
        AssetsManager.UpdateLocalWithServerVersion("absent");
        // The server's record object itself is stored, not a copy, so both tables now share it.
        Assert.Same(record, AssetsManager.LocalVersions["a"]);
        // A name the server table lacks is ignored and adds no empty record.
        Assert.False(AssetsManager.LocalVersions.ContainsKey("absent"));
        AssetsManager.FlushLocalVersionsFile();
        Assert.Contains("a:new:1\n", File.ReadAllText(LocalTable));
    }

    [Fact]
    public void Asset_names_under_a_folder_in_manifest_order()
    {
        world.Initialize();
        // The folder may be given with or without its closing slash.
        Assert.Equal(["Assets/Pics/sky.txt"], AssetsManager.GetAssetNamesInDir("Assets/Pics"));
        Assert.Equal(["Assets/A/hello.txt", "Assets/B/b.txt", "Assets/C/c.txt"],
            AssetsManager.GetAssetNamesInDir("Assets/").Take(3));
        Assert.Empty(AssetsManager.GetAssetNamesInDir("Nowhere/"));
    }

    [Fact]
    public void Dispose_runs_the_unload_handlers_once_and_starts_afresh()
    {
        world.Initialize();
        // Loads something first, so that disposing has a bundle to unload.
        StowageLoad();
        var calls = 0;
        AssetsManager.OnUnload += () => calls++;
        AssetsManager.Dispose();
        AssetsManager.Dispose();

        // The second Dispose does not call the handler again.
        Assert.Equal(1, calls);
        Assert.True(log.Contains(LogType.Log, "All assets unloaded"));
        Assert.Empty(Bundles.bundles);
        Assert.False(AssetsManager.Initialized);
        Assert.Empty(AssetsManager.LocalVersions);
    }

    private static void StowageLoad() => Plugins.Stowage.Assets.Load("Assets/A/hello.txt", typeof(Engine.Bundles.TextAsset));

    [Fact]
    public void A_missing_platform_bundle_is_logged_and_initialisation_still_ends()
    {
        // This bundle carries the manifest. Without it the manifest stays null, yet initialisation
        // must still finish, or code waiting on Initialized would hang.
        File.Delete(Path.Combine(world.PackageFolder, "Linux"));
        world.Initialize();
        Assert.True(AssetsManager.Initialized);
        Assert.True(log.Contains(LogType.Error, "Linux LoadFromFile failed."));
        Assert.Null(Bundles.manifest);
    }

    [Fact]
    public void The_address_table_gives_the_download_address_before_the_manifest()
    {
        // Set before initialising, which is when the address is copied to downloadURL;
        // GetDownloadURL then puts the platform folder between it and the file name.
        PackageInfo.inst.UpdateUrl = "http://127.0.0.1:2/update";
        world.Initialize();
        Assert.Equal("http://127.0.0.1:2/update", Utility.downloadURL);
        Assert.Equal("http://127.0.0.1:2/update/Linux/versions.txt", Utility.GetDownloadURL("versions.txt"));
    }

    [Fact]
    public void Start_up_and_shut_down_reach_the_manager_through_their_seam()
    {
        // Typed as the interface, so the test goes the way a caller does that knows only the seam.
        IAssetsLifecycle lifecycle = new AssetsLifecycle();
        lifecycle.Initialize();
        Assert.True(AssetsManager.Initialized);
        lifecycle.Dispose();
        Assert.False(AssetsManager.Initialized);
    }
}
