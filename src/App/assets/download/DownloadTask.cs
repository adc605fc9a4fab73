using System.Collections;

namespace Download;

// One download job: the bundles to make available and, once the ensure step ran, the files to fetch.
// A step routine that yields the task resumes every frame until the download step has ended.
public class DownloadTask : IEnumerator
{
    public int ID;
    public bool IsDone;
    public float Progress;
    public OrderedHashSet Ensures = new();
    public List<Download> Downloads = [];
    public bool Downloaded;
    public string? Error;
    public bool Aborted;
    public bool ReadyForDownload;

    public DownloadTask(int id) => ID = id;

    public object? Current => null;

    public bool MoveNext() => !IsDone;

    public void Reset() { }
}
