using Engine;

namespace Desktop;

// The user data folder of one run: made when missing (the standard folder unless --data names one),
// readable by its user only, checked to be a writable folder, and held by a lock file so that a
// second copy of the app on the same folder is refused rather than run beside the first over one
// database and one log. The lock goes with the process, even when it is killed.
public sealed class DataFolder : IDisposable
{
    public const string LockFile = "app.lock";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    // Files only this app writes: a folder holding one was a data folder before and is closed to others too.
    private static readonly string[] OwnFiles = [LockFile, "prefs.json", "credentials.json", "device-id"];

    private readonly FileStream lockStream;

    private DataFolder(string path, FileStream lockStream)
    {
        Path = path;
        this.lockStream = lockStream;
    }

    public string Path { get; }

    // The folder, held for this run; null with what is wrong, in words for the user, otherwise.
    public static DataFolder? Open(string? requested, out string? problem)
    {
        problem = null;
        string path;
        try
        {
            path = System.IO.Path.GetFullPath(requested ?? HostOptions.DefaultDataPath);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"No usable data folder: {e.Message}";
            return null;
        }
        if (File.Exists(path))
        {
            problem = $"The data folder {path} is a file, not a folder.";
            return null;
        }
        try
        {
            Prepare(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {path} cannot be made: {e.Message}";
            return null;
        }
        if (!Writable(path, out var why))
        {
            problem = $"The data folder {path} is not writable ({why}).";
            return null;
        }
        var lockPath = System.IO.Path.Combine(path, LockFile);
        try
        {
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
            return new DataFolder(path, stream);
        }
        catch (IOException e) when (File.Exists(lockPath))
        {
            problem = $"Another copy of the app is already running with the data folder {path} ({e.Message}). Close it first, or start this one with another --data folder.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The data folder {path} cannot be locked: {e.Message}";
            return null;
        }
    }

    private static void Prepare(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, OwnerOnly);
            return;
        }
        // A folder of other things (a home, /tmp) keeps its mode; one of ours is closed to other users.
        if (OwnFiles.Any(f => File.Exists(System.IO.Path.Combine(path, f))) && File.GetUnixFileMode(path) != OwnerOnly)
            File.SetUnixFileMode(path, OwnerOnly);
    }

    private static bool Writable(string path, out string why)
    {
        var probe = System.IO.Path.Combine(path, $".write-check-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    public void Dispose() => lockStream.Dispose();
}
