using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

// One connection, used by one request at a time: the local server's load is a single app.
public sealed class ServerDatabase : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly Lock gate = new();

    public ServerDatabase(string? path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = path is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Schema.Apply(connection);
    }

    public T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (gate) return work(connection);
    }

    public void Run(Action<SqliteConnection> work)
    {
        lock (gate) work(connection);
    }

    public void Dispose() => connection.Dispose();
}
