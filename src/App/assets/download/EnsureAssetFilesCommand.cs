/*
 * Fills a DownloadTask's list of transfers by comparing the local version table with the server's.
 * Execute walks the names in Ensures, skips those that are unknown, refused or current, and adds a
 * Download for each of the others. Setting ReadyForDownload at the end lets
 * DownloadAssetFilesCommand proceed; IsCurrent is also used there.
 */
using System.Collections;
using Engine;
using Mvc;
using Plugins.Stowage;

namespace Download;

// Decides which bundles of a task must be fetched: missing locally, or another MD5 than the server's.
[ReceiveNoti(Noti.EnsureAssetFiles)]
public class EnsureAssetFilesCommand : BaseAsyncCommand
{
    public DownloadTask? downloadTask;

    public override IEnumerator Execute(INotification notification)
    {
        if (notification.Body is not DownloadTask task)
        {
            Debug.LogError("Download_EnsureAssetFiles needs a download task as its body.");
            yield break;
        }
        downloadTask = task;
        // At least 1, since the value is a divisor below.
        var capability = Math.Max(1, PlatformUtil.GetInstance().GetOperationalCapability());
        // A copy is walked because the routine pauses inside the loop, and a name added meanwhile
        // would break a live enumeration.
        foreach (var name in task.Ensures.ToArray())
        {
            if (!AssetsManager.ServerVersions.TryGetValue(name, out var server))
            {
                Debug.LogErrorFormat("{0} does not exist in ServerVersions.", name);
                continue;
            }
            // The name comes from a downloaded table: it becomes a path only when it stays inside the folder.
            if (!Utility.TryGetUpdateFilePath(name, out var target))
            {
                Debug.LogError("Refused bundle name from the server's version table: " + name);
                continue;
            }
            if (IsCurrent(name, server, target))
                continue;
            // Spreads the work over frames: with a capability of 4, it pauses before the first,
            // fifth and ninth entries are added.
            if (task.Downloads.Count % capability == 0)
                yield return null;
            var download = new Download
            {
                url = Utility.GetDownloadURL(name) + "." + server.Md5,
                name = name,
                savePath = target + "_temp",
                length = server.Length,
                md5 = server.Md5,
                restart = server.Restart,
            };
            Debug.Log("download file  : " + name);
            task.Downloads.Add(download);
        }
        task.ReadyForDownload = true;
    }

    /// <summary>
    /// A packaged bundle needs only a matching record, any other also its file on disk; the file
    /// itself is not hashed here.
    /// </summary>
    public static bool IsCurrent(string name, AssetVersionInfo server, string target) =>
        AssetsManager.LocalVersions.TryGetValue(name, out var local)
        && string.Equals(local.Md5, server.Md5, StringComparison.Ordinal)
        && (local.InPkg || File.Exists(target));
}
