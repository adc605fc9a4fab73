namespace Download;

// Temporary files being written by a transfer. Nothing stops two tasks from wanting the same bundle:
// the second waits for the first rather than writing into the same file. A claim lapses when its task
// has ended or the run that made it was shut down (its routine was stopped without finishing).
public static class TempFiles
{
    private static readonly Dictionary<string, (DownloadTask task, AssetsManager run)> claims = new(StringComparer.Ordinal);

    public static bool TryClaim(string savePath, DownloadTask task)
    {
        var key = Path.GetFullPath(savePath);
        if (claims.TryGetValue(key, out var holder) && holder.task != task && !holder.task.IsDone
            && ReferenceEquals(holder.run, AssetsManager.GetInstance()))
            return false;
        claims[key] = (task, AssetsManager.GetInstance());
        return true;
    }

    public static void Release(string savePath, DownloadTask task)
    {
        var key = Path.GetFullPath(savePath);
        if (claims.TryGetValue(key, out var holder) && holder.task == task)
            claims.Remove(key);
    }
}
