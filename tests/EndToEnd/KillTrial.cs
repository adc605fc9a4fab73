using System.Security.Cryptography;
using ContentBuild.Signing;
using Desktop;
using Microsoft.Data.Sqlite;

namespace EndToEnd;

// What the kill trials share: data folders that start with the content already built (one build,
// its signing key beside it), the seed every trial's moments come from, and a look at the server's
// database as a restart will find it.
internal static class KillTrial
{
    public const string SeedVariable = "KILL_TRIAL_SEED";

    public static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);

    private static readonly Lazy<string> template = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("endtoend-killtrial-content-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => SharedContent.TryDelete(folder);
        new ContentCache(ContentCache.FindSources()!, Path.Combine(folder, AppBoot.ContentFolder), keyFolder: folder).EnsureBuilt();
        return folder;
    });

    // The built content every trial's data folder starts with, and the folder whose key signed it.
    public static string Template => template.Value;

    public static string ServerContent => Path.Combine(Template, AppBoot.ContentFolder, "server");

    public static string Tables => Path.Combine(Template, AppBoot.ContentFolder, ContentCache.TablesFolder);

    // The seed named by KILL_TRIAL_SEED (to replay a failure), or a new one.
    public static int Seed() =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out var seed) ? seed : Random.Shared.Next();

    public static RSA SigningKey() => SigningKeySettings.LoadOrCreate(SigningKeySettings.KeyPath(Template));

    // A fresh data folder under the trial's root, holding the built content, so that its first start does not build.
    public static string NewDataFolder(string root)
    {
        var data = Path.Combine(root, "data");
        Copy(Path.Combine(Template, AppBoot.ContentFolder), Path.Combine(data, AppBoot.ContentFolder));
        File.Copy(SigningKeySettings.KeyPath(Template), SigningKeySettings.KeyPath(data));
        return data;
    }

    public static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    // The server's database as the next start opens it: the file and its journal are copied (SQLite
    // rolls a hot journal back on the copy, as the restarted server will on the original, which stays
    // as the kill left it), and the copy must pass SQLite's own checks.
    public static SqliteConnection Snapshot(string data, string why)
    {
        var copy = Directory.CreateTempSubdirectory("endtoend-killtrial-db-").FullName;
        var database = Path.Combine(data, LocalBackend.DatabaseFile);
        Assert.True(File.Exists(database), $"No database after the kill ({why}).");
        foreach (var suffix in new[] { "", "-journal", "-wal", "-shm" })
            if (File.Exists(database + suffix)) File.Copy(database + suffix, Path.Combine(copy, LocalBackend.DatabaseFile + suffix));
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(copy, LocalBackend.DatabaseFile),
            Pooling = false,
        }.ToString());
        connection.Open();
        connection.Disposed += (_, _) => SharedContent.TryDelete(copy);
        Assert.Equal("ok", Scalar<string>(connection, "PRAGMA integrity_check"));
        Assert.Equal(0L, Scalar<long>(connection, "SELECT COUNT(*) FROM pragma_foreign_key_check"));
        return connection;
    }

    // Changes the database while no app runs (a fixture between two starts).
    public static void Change(string data, string sql, params (string Name, object Value)[] args)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(data, LocalBackend.DatabaseFile),
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute(connection, sql, args);
    }

    public static T Scalar<T>(SqliteConnection connection, string sql, params (string Name, object Value)[] args)
    {
        using var command = Command(connection, sql, args);
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public static int Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] args)
    {
        using var command = Command(connection, sql, args);
        return command.ExecuteNonQuery();
    }

    public static List<T> Rows<T>(SqliteConnection connection, string sql, Func<SqliteDataReader, T> read, params (string Name, object Value)[] args)
    {
        using var command = Command(connection, sql, args);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, (string Name, object Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    // A kill leaves the data folder's lock file behind; the lock itself went with the process, so the
    // next start takes it.
    public static void LockLeft(string data, string why) =>
        Assert.True(File.Exists(Path.Combine(data, DataFolder.LockFile)), $"The kill took the lock file with it ({why}).");

    // No temporary copy of a write or a download is left once a start has run.
    public static string[] Leftovers(string data) =>
        [.. Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".part", StringComparison.Ordinal) || (f.EndsWith(".tmp", StringComparison.Ordinal) && !f.Contains(AppBoot.ContentFolder, StringComparison.Ordinal)))];
}
