/*
 * Carries out the download step of a DownloadTask as a routine. Execute waits until
 * EnsureAssetFilesCommand has filled the task's list, checks disk space, then runs DownloadOneFile
 * for each entry. That method claims the temporary file, polls the transfer, verifies it and saves
 * it, or asks the user about a retry. The outcome is written to the task by FinishTask or
 * AbortTask, and IsDone is set last, which releases whoever yields the task.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Mvc;
using Plugins.Stowage;

namespace Download;

// Fetches a task's files one after the other: each into its temporary file, checked for size and MD5
// against the server's table, then moved over the old file and recorded in the local table.
[ReceiveNoti(Noti.DownloadAssetFiles)]
public class DownloadAssetFilesCommand : BaseAsyncCommand
{
    public const string DiskFullText = "哎呀，存储空间已满。建议清理设备存储空间后，再次尝试下载。";
    public const string NetworkErrorText = "哎呀，网络状况不佳，是否再次尝试下载？";
    public const string VerifyErrorText = "非常抱歉，服务器正在维护中，请稍后再试。";
    public const string Title = "提示";
    /// <summary>
    /// These abort texts go into the task's Error through AbortTask; the texts above are shown in
    /// message boxes.
    /// </summary>
    public const string DiskFullAbort = "磁盘空间满，用户取消重试";
    public const string NetworkAbort = "网络错误，用户取消重试";
    public const string CdnAbort = "CDN异常";
    public const string SaveAbort = "Saving a downloaded file failed";
    /// <summary>
    /// Margin added to the total size of the files in CheckSpace.
    /// </summary>
    public const float ReservedMegabytes = 200;

    /// <summary>
    /// Execute does not reset the two counters, so both must be zero when it begins.
    /// </summary>
    public int downloadIndex;
    public int finishCount;
    public DownloadTask? downloadTask;

    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not DownloadTask task)
        {
            Debug.LogError("Download_DownloadAssetFiles needs a download task as its body.");
            yield break;
        }
        downloadTask = task;
        // EnsureAssetFilesCommand sets the flag after its last entry, so the list is complete from
        // here on.
        while (!task.ReadyForDownload)
            yield return null;

        // Confirming the box measures the space again, so the user can free some and go on;
        // declining ends the task.
        while (!CheckSpace(task))
        {
            var box = MessageBox.ShowConfirmBox(DiskFullText, Title);
            yield return box;
            if (!box.Confirmed)
            {
                AbortTask(DiskFullAbort);
                task.IsDone = true;
                yield break;
            }
        }

        var count = task.Downloads.Count;
        // A file that ends without an abort adds one to finishCount, so both counters advance
        // together. With four files, the progress sent is 0, 0.25, 0.5 and 0.75, and FinishTask
        // sets 1. An empty list skips the loop and the division by count.
        while (finishCount < count)
        {
            task.Progress = (float)finishCount / count;
            AppFacade.GetInstance().SendNotification(LoadingPanel.LoadingPanelNotice.UpdateProgress, task.Progress);
            if (downloadIndex < count)
            {
                yield return DownloadOneFile(downloadIndex);
                if (task.Aborted)
                {
                    task.IsDone = true;
                    yield break;
                }
                downloadIndex++;
            }
        }
        FinishTask();
        task.IsDone = true;
    }

    /// <summary>
    /// Adds up the full length of the listed files. For 104857600 bytes, 100 MB, needed is 300 MB;
    /// exactly 300 MB available is refused because the comparison is strict.
    /// </summary>
    public static bool CheckSpace(DownloadTask task)
    {
        long total = 0;
        foreach (var d in task.Downloads)
            total += d.length;
        var needed = (float)total / 1024 / 1024 + ReservedMegabytes;
        var available = (float)AppServices.Current.AvailableMegabytes();
        Debug.LogFormat("Download need disk space {0} MB, available space {1} MB.",
            needed.ToString(CultureInfo.InvariantCulture), available.ToString(CultureInfo.InvariantCulture));
        return needed < available;
    }

    /// <summary>
    /// Returns with either finishCount raised by one or the task aborted, which Execute relies on.
    /// The claim is held through message boxes and retries.
    /// </summary>
    private IEnumerator DownloadOneFile(int index)
    {
        var task = downloadTask!;
        var d = task.Downloads[index];
        // Another task is writing this very file: wait for it, then take its result when it is current.
        while (!TempFiles.TryClaim(d.savePath, task))
            yield return null;
        try
        {
            // Tested after the claim is won, because the task that held it may have put the same
            // file in place meanwhile.
            if (IsCurrentNow(d))
            {
                finishCount++;
                Debug.Log("Already downloaded by another task: " + d.url);
                yield break;
            }
            d.Start();
            Debug.Log("Start downloading " + d.url);
            while (true)
            {
                // One poll a frame; the loop ends for success and failure alike, and error tells
                // them apart.
                while (!d.isDone)
                {
                    d.Update();
                    yield return null;
                }
                if (string.IsNullOrEmpty(d.error))
                {
                    var check = VerifyDownloaded(d);
                    if (check.Length == 0)
                    {
                        if (SaveDownloaded(d) is { } failure)
                        {
                            Debug.LogError("[Update][Download][Error]" + failure + " " + d.url);
                            // The temporary file is removed while the claim is still held, so no
                            // waiting task can be writing to it.
                            DeleteTemp(d);
                            AbortTask(SaveAbort);
                            yield break;
                        }
                        finishCount++;
                        Debug.Log("Finish downloading " + d.url);
                        yield break;
                    }
                    Debug.LogError("[Update][Download][Error]【文件校验错误】" + check + " " + d.url);
                    // Aborted is set before the alert, but Execute sets IsDone only after this
                    // routine returns, so the task's waiter stays held until the alert has ended.
                    AbortTask(CdnAbort);
                    AppFacade.GetInstance().SendNotification(NotificationStatics.CDNErrorEncountered, new Dictionary<string, string>
                    {
                        ["url"] = d.url,
                        ["errorMessage"] = check,
                        ["errorType"] = "VerifyError",
                    });
                    // A file that failed its check is never used: it does not stay behind as a temp file either.
                    DeleteTemp(d);
                    yield return MessageBox.ShowAlertBox(VerifyErrorText, Title);
                    yield break;
                }
                Debug.LogError("[Update][Download][Error]" + d.error + " " + d.url);
                DeleteTemp(d);
                var box = MessageBox.ShowConfirmBox(NetworkErrorText, Title);
                yield return box;
                if (!box.Confirmed)
                {
                    AbortTask(NetworkAbort);
                    yield break;
                }
                // A new object starts with no error. It keeps the same savePath, so the claim
                // still covers it and the finally block releases the right key.
                d = new Download { url = d.url, name = d.name, savePath = d.savePath, length = d.length, md5 = d.md5 };
                d.Start();
                Debug.Log("Start downloading " + d.url);
            }
        }
        finally
        {
            TempFiles.Release(d.savePath, task);
        }
    }

    /// <summary>
    /// The server's entry must still have the MD5 this transfer was made for, and the local copy
    /// must match it.
    /// </summary>
    private static bool IsCurrentNow(Download d) =>
        AssetsManager.ServerVersions.TryGetValue(d.name, out var server)
        && server.Md5 == d.md5
        && EnsureAssetFilesCommand.IsCurrent(d.name, server, Utility.GetRelativePath4Update(d.name));

    // The check error text, or "" when the file is the one the server's table describes.
    public static string VerifyDownloaded(Download d)
    {
        var file = new FileInfo(d.savePath);
        if (!file.Exists || file.Length != d.length)
            return "[文件长度不同]";
        using var stream = file.OpenRead();
        return MD5Checker.CalcMD5(stream) == d.md5 ? "" : "[文件md5不同]";
    }

    // Null when saved; else why not. A file that cannot be put in place ends the task as failed, so its
    // waiter goes on instead of waiting for a step that stopped.
    private string? SaveDownloaded(Download d)
    {
        try
        {
            var target = Utility.GetRelativePath4Update(d.name);
            // The local record is dropped before the move and renewed after it, so a failed move
            // does not leave a record that vouches for the file.
            AssetsManager.ForgetLocalVersion(d.name);
            File.Move(d.savePath, target, overwrite: true);
            AssetsManager.UpdateLocalWithServerVersion(d.name);
            // finishCount rises only after this method returns, so the table is flushed when it
            // stands at 0, 10, 20 and so on. FinishTask and AbortTask flush the rest.
            if (finishCount % 10 == 0)
                AssetsManager.FlushLocalVersionsFile();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Saving the downloaded file failed: " + e.Message;
        }
    }

    private static void DeleteTemp(Download d)
    {
        if (File.Exists(d.savePath))
            File.Delete(d.savePath);
    }

    private void FinishTask()
    {
        var task = downloadTask!;
        // Files found already current count too, so Downloaded is false only when the list was
        // empty.
        task.Downloaded = finishCount > 0;
        if (task.Downloaded)
            AssetsManager.FlushLocalVersionsFile();
        task.Aborted = false;
        task.Error = "";
        task.Progress = 1;
        AppFacade.GetInstance().RetrieveProxy<Proxy>()?.RemoveTask(task.ID);
    }

    /// <summary>
    /// Files finished before the abort stay recorded: after three of five, Downloaded and Aborted
    /// are both true. IsDone is left to Execute.
    /// </summary>
    private void AbortTask(string abortMessage)
    {
        var task = downloadTask!;
        task.Downloaded = finishCount > 0;
        if (task.Downloaded)
            AssetsManager.FlushLocalVersionsFile();
        task.Aborted = true;
        task.Error = string.IsNullOrEmpty(abortMessage) ? "Abort" : abortMessage;
        AppFacade.GetInstance().RetrieveProxy<Proxy>()?.RemoveTask(task.ID);
    }
}
