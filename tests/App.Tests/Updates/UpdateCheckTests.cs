/*
 * Takes the update check from the published table to the restart, and through the ways it can
 * fail: corrupt, stalled or unsaveable files, a foreign signature, hostile names and a full disk.
 * A test edits the content, publishes it or adds a server fault, boots, starts CheckUpdate,
 * answers the dialogs in the order they appear and looks at the update folder, the log and the
 * facade. A replaced facade means the app restarted; the same one means it carried on. Content
 * must be published before the check that is to find it.
 */
using Engine;
using LocalServer.Content;
using Download;

namespace App.Tests.Updates;

public sealed class UpdateCheckTests : IDisposable
{
    private readonly UpdateWorld world = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    private NotificationProbe Probe(AppFacade facade)
    {
        var probe = new NotificationProbe();
        facade.RegisterMediator(probe);
        return probe;
    }

    /// <summary>
    /// A restart counts as finished when the facade is a new object and the asset manager is
    /// initialized again; the first alone would let a test go on too early. The caller passes the
    /// facade it got from Boot, taken before the check starts.
    /// </summary>
    private bool Restarted(AppFacade before) =>
        world.StepUntil(() => !ReferenceEquals(AppFacade.GetInstance(), before) && AssetsManager.Initialized);

    /// <summary>
    /// Builds from the content folder as it is now, so a test that wants the old hash must call
    /// this before it changes a file.
    /// </summary>
    private string Md5Of(string bundle) => world.Build()[bundle].Md5;

    [Fact]
    public void Changed_bundles_are_downloaded_with_progress_saved_and_the_app_restarts_into_them()
    {
        world.Files.With("a/hello.txt", "hello v2").With("b/b.txt", "bee v2");
        var published = world.Publish();
        var first = world.Boot();
        var probe = Probe(first);

        world.CheckUpdate();
        Assert.True(Restarted(first));

        // Two changed bundles give 0/2 and 1/2. The list is compared exactly, so an added report
        // of 1 would fail here.
        Assert.Equal([0f, 0.5f], probe.Progress);
        Assert.Equal(published["a"].Md5, AssetsManager.LocalVersions["a"].Md5);
        Assert.Equal(published["b"].Md5, AssetsManager.LocalVersions["b"].Md5);
        // The file is compared byte for byte with the build, and the table and digest beside it
        // must match the published ones, as the next check relies on them to tell what is current.
        Assert.Equal(published["a"].Data, File.ReadAllBytes(Path.Combine(world.UpdateFolder, "a")));
        Assert.Contains(published["a"].VersionLine, File.ReadAllText(Path.Combine(world.UpdateFolder, "versions.txt")));
        Assert.Equal(published.VersionsMd5, File.ReadAllText(Path.Combine(world.UpdateFolder, "versions.txt.md5")));
        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "a_temp")));
        Assert.Equal("hello v2", UpdateWorld.ReadText("Assets/A/hello.txt"));
        Assert.True(log.Contains(LogType.Log, "Start downloading " + world.UpdateUrl + "/Linux/a." + published["a"].Md5));

        // The next start finds everything current, and a later check with the same digest fetches nothing.
        var second = world.Boot();
        // The first run logged its downloads; without this the check for no download line would
        // fail on those old messages.
        log.Clear();
        var check = world.CheckUpdate();
        Assert.True(world.StepUntil(() => check.isDone));
        var again = world.CheckUpdate();
        Assert.True(world.StepUntil(() => again.isDone));
        Assert.Same(second, AppFacade.GetInstance());
        Assert.False(log.Contains(LogType.Log, "download file  : "));
        Assert.True(log.Contains(LogType.Log, "Same md5, skipping update."));
    }

    [Fact]
    public void A_corrupted_file_takes_the_failure_path_and_the_user_can_go_on_without_a_restart()
    {
        // Taken before the file changes, so it is the hash of the packaged version the app should
        // fall back on.
        var v1 = Md5Of("a");
        world.Files.With("a/hello.txt", "hello v2");
        world.Publish();
        world.ContentServer.Faults.Add(new ContentFault(ContentFaultKind.Corrupt, "Linux/a."));
        var facade = world.Boot();
        var probe = Probe(facade);

        var check = world.CheckUpdate();
        Assert.True(world.WaitForDialog(DownloadAssetFilesCommand.VerifyErrorText));
        Assert.Equal(["VerifyError"], probe.CdnErrors);
        Assert.True(log.Contains(LogType.Error, "[Update][Download][Error]【文件校验错误】[文件md5不同] "));
        world.Answer(confirm: true);

        Assert.True(world.WaitForDialog(AssetsManager.UpdateFailedText));
        // Declining here keeps the current run going; a confirmed answer to the same dialog
        // restarts the app.
        world.Answer(confirm: false);
        Assert.True(world.StepUntil(() => check.isDone));
        // A few more frames give an unwanted restart time to show before the facade is compared.
        world.Host.Step(3);

        Assert.Same(facade, AppFacade.GetInstance());
        Assert.True(AssetsManager.Ready4Ensure);
        Assert.Equal(v1, AssetsManager.LocalVersions["a"].Md5);
        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "a")));
        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "a_temp")));
        // With no saved digest, a later check cannot take this content as already installed and
        // skip it.
        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "versions.txt.md5")));
        Assert.Equal("hello v1", UpdateWorld.ReadText("Assets/A/hello.txt"));
    }

    [Fact]
    public void A_downloaded_file_that_cannot_be_put_in_place_ends_the_update_as_failed_instead_of_stopping_it()
    {
        world.Files.With("a/hello.txt", "hello v2");
        world.Publish();
        var facade = world.Boot();
        // A folder where the bundle file belongs: the move into place fails.
        Directory.CreateDirectory(Path.Combine(world.UpdateFolder, "a", "blocked"));

        var check = world.CheckUpdate();
        Assert.True(world.WaitForDialog(AssetsManager.UpdateFailedText));
        world.Answer(confirm: false);
        Assert.True(world.StepUntil(() => check.isDone));

        Assert.Same(facade, AppFacade.GetInstance());
        // The failed update must still open the way for EnsureAssets, so the user can play on with
        // the content already there.
        Assert.True(AssetsManager.Ready4Ensure);
        Assert.True(log.Contains(LogType.Error, "[Update][Download][Error]Saving the downloaded file failed: "));
        Assert.True(log.Contains(LogType.Warning, "(" + DownloadAssetFilesCommand.SaveAbort + ")"));
        // The download itself succeeded, so the temporary file existed and has to be cleared by
        // the failure path.
        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "a_temp")));
        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "versions.txt.md5")));
    }

    [Fact]
    public void A_stalled_transfer_times_out_and_a_confirmed_retry_finishes_the_update()
    {
        // The padding makes the file longer, to leave the transfer something to wait for after the
        // 100 bytes at which the fault stalls it.
        world.Files.With("a/hello.txt", "hello v2 " + new string('x', 4000));
        world.Publish();
        world.ContentServer.Faults.Add(new ContentFault(ContentFaultKind.Stall, "Linux/a.") { AfterBytes = 100, Times = 1 });
        var facade = world.Boot();

        world.CheckUpdate();
        var start = Time.realtimeSinceStartupAsDouble;
        Assert.True(world.WaitForDialog(DownloadAssetFilesCommand.NetworkErrorText));
        // The clock starts with the check, so the span also holds the requests for the digest, the
        // table and its signature, and the dialog's opening; the range allows two seconds above 15
        // for them.
        Assert.InRange(Time.realtimeSinceStartupAsDouble - start, 15, 17);
        Assert.True(log.Contains(LogType.Error, "[Update][Download][Error]Downloading timeout "));
        world.Answer(confirm: true);

        // The stall was set for one request, so the confirmed retry gets the whole file and the
        // update ends in its normal restart.
        Assert.True(Restarted(facade));
        Assert.StartsWith("hello v2", UpdateWorld.ReadText("Assets/A/hello.txt"));
    }

    [Fact]
    public void A_table_with_a_wrong_signature_is_refused_and_nothing_is_downloaded()
    {
        var v1 = Md5Of("a");
        world.Files.With("a/hello.txt", "hello v2");
        // Another key signs the new table while its digest stays correct, so the signature is the
        // one thing wrong and this test cannot pass through a digest mismatch.
        using (var stranger = ContentBuild.Signing.ContentSigner.Generate())
            world.Publish(stranger);
        var facade = world.Boot();
        var probe = Probe(facade);

        var check = world.CheckUpdate();
        Assert.True(world.WaitForDialog(AssetsManager.RefusedText));
        world.Answer(confirm: true);
        Assert.True(world.StepUntil(() => check.isDone));

        Assert.Equal(["SignatureError"], probe.CdnErrors);
        Assert.Equal(3, world.ContentServer.Served); // the digest, the table and its signature; no bundle
        Assert.False(log.Contains(LogType.Log, "download file  : "));
        // The refused table must not replace the one in memory: the entry for a still has the
        // packaged hash.
        Assert.Equal(v1, AssetsManager.ServerVersions["a"].Md5);
        Assert.Same(facade, AppFacade.GetInstance());
        Assert.Equal("hello v1", UpdateWorld.ReadText("Assets/A/hello.txt"));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("a/../../evil")]
    [InlineData("/etc/evil")]
    [InlineData("..\\evil")]
    public void A_hostile_bundle_name_in_a_signed_table_never_becomes_a_path(string name)
    {
        var table = File.ReadAllText(Path.Combine(world.ServerFolder, "versions.txt")) + name + ":0123456789abcdef0123456789abcdef:3:inpkg\n";
        var bytes = System.Text.Encoding.UTF8.GetBytes(table);
        File.WriteAllBytes(Path.Combine(world.ServerFolder, "versions.txt"), bytes);
        // Digest and signature are made again for the altered bytes, with the world's own key. The
        // table therefore passes both checks, and the name has to be refused for its own sake.
        File.WriteAllText(Path.Combine(world.ServerFolder, "versions.txt.md5"), MD5Checker.CalcMD5(bytes));
        File.WriteAllText(Path.Combine(world.ServerFolder, "versions.txt.sig"), world.Signer.Sign(bytes));
        var facade = world.Boot();

        var check = world.CheckUpdate();
        Assert.True(world.StepUntil(() => check.isDone));

        // Refused where the table is read, or at the latest before the download starts.
        Assert.True(log.Contains(LogType.Warning, "Refused bundle name " + name + " in a version table")
            || log.Contains(LogType.Error, "Refused bundle name from the server's version table: " + name));
        Assert.False(log.Contains(LogType.Log, "download file  : "));
        Assert.Same(facade, AppFacade.GetInstance());
        Assert.False(File.Exists(Path.Combine(world.DataPath, "evil")));
        // Joined to the update folder, ../evil would land one level up in AssetBundles, and a
        // download writes to a name ending in _temp first, so evil_temp is where a started
        // transfer would show.
        Assert.False(File.Exists(Path.Combine(world.DataPath, "AssetBundles", "evil_temp")));
    }

    [Fact]
    public void A_disk_space_shortage_is_reported_asked_again_and_cancelling_keeps_the_content()
    {
        world.Files.With("a/hello.txt", "hello v2");
        world.Publish();
        // Replaces the 10,000 MB the world reports by default, and must come after the world is
        // built, as its constructor sets that value.
        AppServices.Current.AvailableMegabytes = () => 150;
        var facade = world.Boot();

        var check = world.CheckUpdate();
        Assert.True(world.WaitForDialog(DownloadAssetFilesCommand.DiskFullText));
        // Confirming asks for the space to be measured again. It is still 150 MB, so the same
        // dialog returns, and cancelling that one leads to the failure dialog. The two
        // measurements account for the two log lines counted below.
        world.Answer(confirm: true);
        Assert.True(world.WaitForDialog(DownloadAssetFilesCommand.DiskFullText));
        world.Answer(confirm: false);
        Assert.True(world.WaitForDialog(AssetsManager.UpdateFailedText));
        world.Answer(confirm: false);
        Assert.True(world.StepUntil(() => check.isDone));

        Assert.Equal(2, log.Messages(LogType.Log).Count(m => m.StartsWith("Download need disk space ") && m.EndsWith(" MB, available space 150 MB.")));
        Assert.True(log.Contains(LogType.Warning, DownloadAssetFilesCommand.DiskFullAbort));
        Assert.Same(facade, AppFacade.GetInstance());
        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "a")));
    }

    [Fact]
    public void Two_tasks_for_the_same_bundle_share_one_transfer()
    {
        // Small chunks draw the transfer out, so that the second task is asked for while the first
        // is still under way.
        world.ContentServer.Faults.Add(new ContentFault(ContentFaultKind.Slow, "Linux/remote.") { Chunk = 64 });
        world.Boot();
        // Asked before the update check has run, the call gives a task that is already done and
        // does not wait.
        var before = AssetsManager.EnsureAssets(["Assets/Remote/far.txt"]);
        Assert.True(before.IsDone);
        var check = world.CheckUpdate();
        Assert.True(world.StepUntil(() => check.isDone));
        // Counted after the check, so its own requests are left out and the one added below can
        // only come from the two tasks.
        var served = world.ContentServer.Served;

        var first = AssetsManager.EnsureAssets(["Assets/Remote/far.txt"]);
        var second = AssetsManager.EnsureAssets(["Assets/Remote/far.txt"]);
        Assert.True(world.StepUntil(() => first.IsDone && second.IsDone));

        Assert.Equal((false, false), (first.Aborted, second.Aborted));
        Assert.Equal(served + 1, world.ContentServer.Served);
        Assert.Equal("far", UpdateWorld.ReadText("Assets/Remote/far.txt"));
    }

    [Fact]
    public void Downloaded_files_the_server_no_longer_lists_are_pruned_before_the_restart()
    {
        var facade = world.Boot();
        var check = world.CheckUpdate();
        Assert.True(world.StepUntil(() => check.isDone));
        // This bundle is not in the package, so asking for it puts a downloaded file in the update
        // folder, which gives the pruning something to delete.
        var remote = AssetsManager.EnsureAssets(["Assets/Remote/far.txt"]);
        Assert.True(world.StepUntil(() => remote.IsDone));
        Assert.True(File.Exists(Path.Combine(world.UpdateFolder, "remote")));

        // The pattern takes the comma before the entry along with it. The entry is the last in the
        // map, so the list stays valid JSON; moving it to the front would stop the pattern from
        // matching.
        File.WriteAllText(Path.Combine(world.Content, "bundles.json"),
            System.Text.RegularExpressions.Regex.Replace(UpdateWorld.Map, @",\s*\{ ""name"": ""remote""[^}]*\}", ""));
        // The changed bundle makes this a real update that ends in a restart, the point by which
        // the pruning must be done.
        world.Files.With("a/hello.txt", "hello v2");
        world.Publish();
        // Shutting down and booting again gives a new launch check over the same data folder, so
        // the downloaded file is still there when the shorter table arrives.
        facade.ShutDown();
        world.Host.Step(2);
        var relaunched = world.Boot();
        world.CheckUpdate();
        Assert.True(Restarted(relaunched));

        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "remote")));
        Assert.False(AssetsManager.LocalVersions.ContainsKey("remote"));
        Assert.DoesNotContain("remote:", File.ReadAllText(Path.Combine(world.UpdateFolder, "versions.txt")));
        Assert.True(log.Contains(LogType.Log, "Delete obsolete remote"));
        Assert.Equal("hello v2", UpdateWorld.ReadText("Assets/A/hello.txt"));
    }

    [Fact]
    public void A_failed_launch_download_restarts_only_when_the_user_asks_to_try_again()
    {
        world.Files.With("a/hello.txt", "hello v2");
        world.Publish();
        // One corrupt answer only: the first run fails on it, and the check after the restart gets
        // a good file.
        world.ContentServer.Faults.Add(new ContentFault(ContentFaultKind.Corrupt, "Linux/a.") { Times = 1 });
        var facade = world.Boot();

        world.CheckUpdate();
        Assert.True(world.WaitForDialog(DownloadAssetFilesCommand.VerifyErrorText));
        world.Answer(confirm: true);
        Assert.True(world.WaitForDialog(AssetsManager.UpdateFailedText));
        world.Answer(confirm: true);
        Assert.True(Restarted(facade));
        // The restart must not record the digest of an update that failed, or the next launch
        // would skip the download.
        Assert.False(File.Exists(Path.Combine(world.UpdateFolder, "versions.txt.md5")));

        // The next start's launch check tries again, and this time the file is good.
        var relaunched = world.Boot();
        world.CheckUpdate();
        Assert.True(Restarted(relaunched));
        Assert.Equal("hello v2", UpdateWorld.ReadText("Assets/A/hello.txt"));
    }
}
