using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

// One connection, used by one request at a time: the local server's load is a single app.
public sealed class ServerDatabase : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly Lock gate = new();
    private bool inTransaction;

    public ServerDatabase(string? path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = path is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        if (path is not null && !OperatingSystem.IsWindows()) KeepPrivate(path);
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        // A write-ahead log: a commit is one append instead of a rollback journal written, synced and
        // deleted, so an answer that writes is not held up by the disk. A commit the server answered
        // survives the process being killed; the log is folded into the file as it grows and at close.
        if (path is not null)
        {
            connection.Execute("PRAGMA journal_mode = WAL");
            connection.Execute("PRAGMA synchronous = NORMAL");
        }
        Schema.Apply(connection);
    }

    // Names, birthdays and phones: the file (and the journals SQLite makes with its mode) only the user reads.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void KeepPrivate(string path)
    {
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
            return;
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(file) && File.GetUnixFileMode(file) != ownerOnly) File.SetUnixFileMode(file, ownerOnly);
    }

    public T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (gate) return work(connection);
    }

    public void Run(Action<SqliteConnection> work)
    {
        lock (gate) work(connection);
    }

    // Several storage calls as one change: all of them or none. The gate lets the calls inside re-enter
    // it, and a transaction inside another one joins the outer.
    public T Transaction<T>(Func<T> work)
    {
        lock (gate)
        {
            if (inTransaction) return work();
            using var transaction = connection.BeginTransaction();
            inTransaction = true;
            try
            {
                var result = work();
                transaction.Commit();
                return result;
            }
            finally
            {
                inTransaction = false;
            }
        }
    }

    public void Dispose() => connection.Dispose();
}
