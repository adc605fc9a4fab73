/*
 * Runs parameterised SQL on a SqliteConnection for the storage classes. Execute, Scalar and Query
 * build their command through Command and dispose of it before returning. Query reads its rows
 * into a list first, so the result stays usable after the reader is closed.
 */
using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

// Every statement takes its values as parameters; nothing from a request is ever spliced into SQL text.
internal static class SqlExtensions
{
    public static int Execute(this SqliteConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, args);
        return command.ExecuteNonQuery();
    }

    public static T Scalar<T>(this SqliteConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, args);
        var value = command.ExecuteScalar();
        // No row and a stored NULL both give default(T): 0 for long, null for string?. ChangeType
        // cannot convert to a Nullable type, so for long? the target becomes long.
        return value is null or DBNull ? default! : (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T));
    }

    public static List<T> Query<T>(this SqliteConnection connection, string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, args);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // A C# null is bound as DBNull, which the provider needs for SQL NULL.
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
