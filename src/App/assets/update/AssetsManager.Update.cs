/*
 * Compares the content server's version table with the device and fetches what is needed, and lets
 * callers fetch the bundles behind given assets. A check goes from the server's address through
 * the digest, the signed table and the list of needed files to the download. ready4Ensure is false
 * while a check runs and true when it ends, and EnsureAssets fetches nothing until then. An empty
 * serverVersions marks a launch check, which downloads; a later check that finds new files shuts
 * down and flags a restart instead.
 */
using System.Collections;
using Engine;
using GameSystems.App;
using Plugins.Stowage;

// The content update check at launch and later in a run, and the on-demand fetch of bundles.
public partial class AssetsManager
{
    public const string VersionsDigestFile = "versions.txt.md5";
    public const string NewContentText = "检测到新资源，即将开始更新，更加精彩的内容马上为您呈现。";
    public const string NewContentTitle = "资源更新";
    public const string UpdateFailedText = "资源更新没有完成。点击确定重新尝试，点击取消继续使用当前内容。";
    public const string RefusedText = "非常抱歉，服务器正在维护中，请稍后再试。";
    public const string RefusedTitle = "提示";

    private bool ready4Ensure;

    public static bool Ready4Ensure => GetInstance().ready4Ensure;

    public static IEnumerator CheckUpdate() => GetInstance().CheckUpdateLogged();

    // A check that ends in a restart never gets here: its routine was stopped by the shut-down.
    private IEnumerator CheckUpdateLogged()
    {
        yield return CheckUpdateRoutine();
        Debug.Log("Content update check finished.");
    }

    public static Download.DownloadTask EnsureAssets(string[] assets)
    {
        // While no check has ended, or in review mode, the caller gets a finished task without an
        // error, so code waiting on it goes straight on.
        if (!GetInstance().ready4Ensure || PackageInfo.inst.IsReview)
            return new Download.DownloadTask(0) { IsDone = true };
        if (DownloadProxy() is not { } proxy)
            return new Download.DownloadTask(0) { IsDone = true, Aborted = true, Error = "Download system is unavailable" };
        var task = proxy.NewTask();
        foreach (var asset in assets)
        {
            // An asset that maps to no bundle is passed over; the others bring their dependencies
            // along with their own bundle.
            if (!Assets.GetAssetBundleName(asset, out var bundle))
                continue;
            foreach (var dependency in Assets.GetAllDependencies(asset))
                task.Ensures.Add(dependency);
            task.Ensures.Add(bundle);
        }
        var facade = AppFacade.GetInstance();
        // Ensure goes before download, as in the launch check, and both work on the one task that
        // the caller gets back to wait on.
        facade.SendNotification(Download.Noti.EnsureAssetFiles, task);
        facade.SendNotification(Download.Noti.DownloadAssetFiles, task);
        return task;
    }

    // The scripts register the download system; without it no file could be fetched, so it is brought in here.
    private static Download.Proxy? DownloadProxy()
    {
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<Download.Proxy>() == null)
        {
            Debug.LogWarning("Download.System was not registered; registering it for the content update.");
            facade.RegisterSystem<Download.System>();
        }
        return facade.RetrieveProxy<Download.Proxy>();
    }

    /// <summary>
    /// Keeps the digest of a table whose download ran through; the check writes it only when the
    /// task was not aborted.
    /// </summary>
    private static string StoredDigestPath => Utility.GetRelativePath4Update(VersionsDigestFile);

    private IEnumerator CheckUpdateRoutine()
    {
        ready4Ensure = false;
        if (PackageInfo.inst.IsReview)
        {
            KeepLocalContent();
            yield break;
        }
        yield return PackageInfo.RequestRemoteUrls();

        Utility.downloadURL = PackageInfo.inst.UpdateUrl;
        // Judged before the first request, so neither the digest nor the table is asked for at a
        // refused address.
        if (!AddressPolicy.IsAcceptable(Utility.downloadURL))
        {
            yield return RefuseUpdate(Utility.downloadURL, "the content server must be https unless it is loopback", "AddressError");
            yield break;
        }
        var versionUrl = Utility.GetDownloadURL(VersionsFile);
        var digestRead = FileUtils.ReadAllTextFromWebUrl(versionUrl + ".md5");
        yield return digestRead.Enumerator;

        var serverDigest = digestRead.Text;
        Debug.Log("serverVersionsMd5 " + serverDigest);
        var localDigest = File.Exists(StoredDigestPath) ? File.ReadAllText(StoredDigestPath) : "";
        Debug.Log("localVersionsMd5 " + localDigest);
        // Equal digests are not enough at launch: serverVersions is still empty then and has to be
        // filled from the table.
        if (serverVersions.Count > 0 && serverDigest == localDigest)
        {
            Debug.Log("Same md5, skipping update.");
            ready4Ensure = true;
            yield break;
        }
        // Must be read before LoadVersions fills the table, or a launch could no longer be told
        // from a later check.
        var launch = serverVersions.Count == 0;
        Debug.Log("load version : " + versionUrl);
        // The table and its signature are fetched side by side: neither needs the other to be asked for.
        var tableRead = FileUtils.ReadAllTextFromWebUrl(versionUrl);
        // Begin sends this request at once, before the wait for the table starts.
        var signatureRead = FileUtils.ReadAllTextFromWebUrl(Utility.GetDownloadURL(ContentSignature.SignatureFile)).Begin();
        yield return tableRead.Enumerator;
        yield return signatureRead.Enumerator;
        // Checked before the text is parsed, so a table that fails never reaches serverVersions;
        // RefuseUpdate fills that from the device's table instead.
        if (!ContentSignature.Verify(tableRead.Text, signatureRead.Text, FileUtils.ReadAllTextFromPackage(ContentSignature.PublicKeyFile)))
        {
            yield return RefuseUpdate(versionUrl, "the version table's signature does not match the package's key", "SignatureError");
            yield break;
        }

        VersionTable.LoadVersions(tableRead.Text, serverVersions);
        if (DownloadProxy() is not { } proxy)
        {
            ready4Ensure = true;
            yield break;
        }
        var task = proxy.NewTask();
        // Only entries flagged InPkg are required up front; other bundles can be fetched later
        // through EnsureAssets.
        foreach (var entry in serverVersions.Values)
            if (entry.InPkg)
                task.Ensures.Add(entry.Name);
        var facade = AppFacade.GetInstance();
        facade.SendNotification(Download.Noti.EnsureAssetFiles, task);
        // Downloads means something only once the task is marked ready; read earlier, an empty
        // list would pass for nothing to fetch.
        while (!task.ReadyForDownload)
            yield return null;
        if (task.Downloads.Count == 0)
        {
            ready4Ensure = true;
            yield break;
        }

        // A later check fetches nothing into the running session: it tells the user, shuts down
        // and leaves the download to the next launch check.
        if (!launch)
        {
            yield return MessageBox.ShowAlertBox(NewContentText, NewContentTitle);
            ready4Ensure = true;
            facade.ShutDown();
            // The instance is asked for again, so the flag lands on whichever manager is current
            // after the shut-down.
            GetInstance().needRestart = true;
            yield break;
        }

        facade.SendNotification(Download.Noti.DownloadAssetFiles, task);
        yield return task;
        if (task.Aborted)
        {
            // A failure that would come back at once is not restarted into: the user chooses.
            var retry = MessageBox.ShowConfirmBox(UpdateFailedText, NewContentTitle);
            yield return retry;
            // Cancel ends the check here. Confirm falls through to the shut-down without storing
            // the digest, so the stored one does not vouch for files that failed to arrive.
            if (!retry.Confirmed)
            {
                Debug.LogWarning("Content update not finished (" + task.Error + "); the run goes on with the content on the device.");
                ready4Ensure = true;
                yield break;
            }
        }
        else
            VersionTable.WriteAtomically(StoredDigestPath, serverDigest);
        // Asset loads still under way finish before files are deleted and the facade goes down.
        yield return Assets.WaitForAllAsyncAssets();

        PruneObsoleteFiles();
        ready4Ensure = true;
        facade.ShutDown();
    }

    // Downloaded files the server no longer lists are deleted by this manager, while it is still the
    // current one, and the table on disk is rewritten so the next start does not list them.
    private void PruneObsoleteFiles()
    {
        // ToList fixes the names first, because the loop removes entries from the dictionary they
        // are read from.
        var obsolete = localVersions.Keys.Where(name => !serverVersions.ContainsKey(name)).ToList();
        foreach (var name in obsolete)
        {
            if (Utility.TryGetUpdateFilePath(name, out var file) && File.Exists(file))
            {
                File.Delete(file);
                Debug.LogFormat("Delete obsolete {0}", name);
            }
            // The entry goes even when its name gives no update path or its file is already
            // missing.
            localVersions.Remove(name);
        }
        if (obsolete.Count > 0)
            WriteLocalVersions();
    }

    // Nothing from the server is used: the server table becomes the device's, so nothing counts as changed.
    private void KeepLocalContent()
    {
        // If the device lists any files, the refilled table also makes the next check count as a
        // later one, not a launch.
        serverVersions.Clear();
        foreach (var (name, entry) in localVersions)
            serverVersions[name] = entry;
        ready4Ensure = true;
    }

    private IEnumerator RefuseUpdate(string url, string reason, string errorType)
    {
        Debug.LogError("[Update][Refused] " + reason + " " + url);
        AppFacade.GetInstance().SendNotification(NotificationStatics.CDNErrorEncountered, new Dictionary<string, string>
        {
            ["url"] = url,
            ["errorMessage"] = reason,
            ["errorType"] = errorType,
        });
        // Done before the alert, so EnsureAssets already works while the box is open.
        KeepLocalContent();
        yield return MessageBox.ShowAlertBox(RefusedText, RefusedTitle);
    }
}
