using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

internal static class Schema
{
    private const int Version = 1;

    // User ids start above this, so that they read like the game server's.
    private const long FirstUserId = 100000;

    public static void Apply(SqliteConnection connection)
    {
        connection.Execute("PRAGMA foreign_keys = ON");
        if (connection.Scalar<long>("PRAGMA user_version") >= Version) return;

        using var transaction = connection.BeginTransaction();
        connection.Execute("""
            CREATE TABLE IF NOT EXISTS users (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                visitor_key TEXT UNIQUE,
                phone TEXT UNIQUE,
                nickname TEXT NOT NULL DEFAULT '',
                channel TEXT NOT NULL DEFAULT '',
                footprint_main INTEGER NOT NULL DEFAULT 0,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
                user_id INTEGER PRIMARY KEY REFERENCES users(id),
                token_hash BLOB NOT NULL,
                issued_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS children (
                user_id INTEGER PRIMARY KEY REFERENCES users(id),
                nickname TEXT NOT NULL,
                gender INTEGER NOT NULL,
                birthday TEXT NOT NULL,
                student_id TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS tutorials (
                user_id INTEGER NOT NULL REFERENCES users(id),
                type INTEGER NOT NULL,
                footprint INTEGER NOT NULL,
                PRIMARY KEY (user_id, type));
            CREATE TABLE IF NOT EXISTS sub_systems (
                user_id INTEGER NOT NULL REFERENCES users(id),
                type INTEGER NOT NULL,
                PRIMARY KEY (user_id, type));
            CREATE TABLE IF NOT EXISTS phone_codes (
                phone TEXT PRIMARY KEY,
                code INTEGER NOT NULL,
                expires_at INTEGER NOT NULL,
                attempts_left INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS feedback (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL REFERENCES users(id),
                content TEXT NOT NULL,
                received_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS failure_reports (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                filename TEXT NOT NULL,
                platform TEXT NOT NULL,
                time INTEGER NOT NULL,
                cdnip TEXT NOT NULL,
                description TEXT NOT NULL,
                received_at INTEGER NOT NULL);
            """);
        connection.Execute("INSERT INTO sqlite_sequence (name, seq) SELECT 'users', $first WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'users')",
            ("$first", FirstUserId));
        connection.Execute($"PRAGMA user_version = {Version}");
        transaction.Commit();
    }
}
