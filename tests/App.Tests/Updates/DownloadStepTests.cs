/*
 * Drives the download system through facade notifications, with AssetsManager.ServerVersions
 * filled by hand instead of fetched. A task comes from the proxy, gets file names in Ensures, and
 * is sent first with EnsureAssetFiles, which fills Downloads and sets ReadyForDownload, then with
 * DownloadAssetFiles, which ends in IsDone. The probe mediator records progress, and frames pass
 * when a test steps the host.
 */
using App.Tests.Core;
using Download;
using Engine;

namespace App.Tests.Updates;

// The ensure and download steps on the stepped clock, with version tables filled in memory.
public sealed class DownloadStepTests : EngineCoreTest
{
    private readonly NotificationProbe probe = new();

    public DownloadStepTests()
    {
        Facade.RegisterSystem<Download.System>();
        Facade.RegisterMediator(probe);
        // A fixed amount of free space makes the logged figure predictable; Dispose puts the real
        // reader back.
        AppServices.Current.AvailableMegabytes = () => 10_000;
    }

    public override void Dispose()
    {
        AssetsManager.Dispose();
        AppServices.Current.AvailableMegabytes = DiskSpace.FreeUnderDataFolder;
        base.Dispose();
    }

    private static Download.Proxy Proxy => Facade.RetrieveProxy<Download.Proxy>()!;

    private static void Serve(int count)
    {
        // Names run from b0 to b(count - 1), all with the same hash, which shows up again in the
        // download address.
        for (var i = 0; i < count; i++)
            AssetsManager.ServerVersions["b" + i] = new AssetVersionInfo { Name = "b" + i, Md5 = "0123456789abcdef0123456789abcdef", Length = 10, InPkg = true };
    }

    [Fact]
    public void A_task_waits_as_an_enumerator_until_done_and_the_proxy_numbers_its_tasks()
    {
        var first = Proxy.NewTask();
        var second = Proxy.NewTask();
        Assert.Equal((0, 1), (first.ID, second.ID));
        // True means not done yet, so a coroutine can yield the task itself and resume once IsDone
        // is set.
        Assert.True(first.MoveNext());
        Assert.Null(first.Current);
        first.IsDone = true;
        Assert.False(first.MoveNext());
        // An unknown id is ignored; removing 0 then leaves task 1 under its own number.
        Proxy.RemoveTask(5);
        Proxy.RemoveTask(0);
        Assert.Equal([1], Proxy.downloadTasks.Keys);
        Assert.False(first.Ensures.Add("x") && first.Ensures.Add("x"));
    }

    /// <summary>
    /// The unknown name is added to every list, so 99 files make 100 names and still take one
    /// frame, while 100 files make 101 and take two. With no known file the task is ready before
    /// the notification returns.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    public void The_ensure_step_spreads_long_lists_over_frames(int files, int frames)
    {
        Serve(files);
        var task = Proxy.NewTask();
        foreach (var name in AssetsManager.ServerVersions.Keys) task.Ensures.Add(name);
        task.Ensures.Add("unknown");

        Facade.SendNotification(Noti.EnsureAssetFiles, task);
        var stepped = 0;
        while (!task.ReadyForDownload)
        {
            Host.Step();
            stepped++;
        }

        Assert.Equal(frames, stepped);
        Assert.Equal(files, task.Downloads.Count);
        Assert.Equal(Logs.Messages(LogType.Error), ["unknown does not exist in ServerVersions."]);
        if (files > 0)
        {
            var d = task.Downloads[0];
            // The address ends in platform folder, name and hash, while the file is saved under
            // its plain name plus _temp.
            Assert.EndsWith("/Linux/b0.0123456789abcdef0123456789abcdef", d.url);
            Assert.Equal(Plugins.Stowage.Utility.GetRelativePath4Update("b0") + "_temp", d.savePath);
            Assert.Equal((10L, 15f), (d.length, d.timeout));
        }
    }

    [Fact]
    public void An_empty_task_finishes_at_once_without_progress_or_a_table_write()
    {
        var task = Proxy.NewTask();
        Facade.SendNotification(Noti.EnsureAssetFiles, task);
        // No frame is stepped in this test: with nothing to do, both commands finish inside
        // SendNotification.
        Assert.True(task.ReadyForDownload);
        Facade.SendNotification(Noti.DownloadAssetFiles, task);

        Assert.True(task.IsDone);
        // Progress reaches 1 but Downloaded stays false, which tells an empty run from one that
        // fetched files.
        Assert.Equal((1f, false, false, ""), (task.Progress, task.Downloaded, task.Aborted, task.Error));
        Assert.Empty(probe.Progress);
        Assert.Empty(Proxy.downloadTasks);
        Assert.False(File.Exists(Plugins.Stowage.Utility.GetRelativePath4Update("versions.txt")));
        Assert.Contains("Download need disk space 200 MB, available space 10000 MB.", Logs.Messages(LogType.Log));
    }

    [Fact]
    public void Commands_without_a_task_end_without_touching_anything()
    {
        var task = Proxy.NewTask();
        // A missing body and one of the wrong type each log one error, and the waiting task is
        // left as it was.
        Facade.SendNotification(Noti.EnsureAssetFiles);
        Facade.SendNotification(Noti.DownloadAssetFiles, "not a task");
        Host.Step(2);
        Assert.False(task.ReadyForDownload);
        Assert.Equal(2, Logs.Messages(LogType.Error).Count(m => m.Contains("needs a download task")));
    }

    [Fact]
    public void A_transfer_to_an_address_that_is_neither_https_nor_loopback_is_refused_without_a_request()
    {
        var d = new Download.Download { url = "http://content.example/Linux/a.00", savePath = Path.Combine(Path.GetTempPath(), "refused_temp") };
        d.Start();
        // Start makes no request for a refused address; the next Update then marks the transfer
        // done with its error, as for other failures.
        Assert.Null(d.request);
        d.Update();
        Assert.True(d.isDone);
        Assert.StartsWith("Refused address", d.error);
    }
}
