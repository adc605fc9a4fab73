using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

// The database's layout as ordered steps; a file is brought up step by step from the version it
// records, each step in its own transaction, so an older file keeps everything it holds.
internal static class Schema
{
    // User ids start above this, so that they read like the game server's.
    private const long FirstUserId = 100000;

    private static readonly Action<SqliteConnection>[] Steps = [Accounts, Commerce];

    public static int Version => Steps.Length;

    public static void Apply(SqliteConnection connection)
    {
        connection.Execute("PRAGMA foreign_keys = ON");
        var at = connection.Scalar<long>("PRAGMA user_version");
        for (var step = (int)at; step < Steps.Length; step++)
        {
            using var transaction = connection.BeginTransaction();
            Steps[step](connection);
            connection.Execute($"PRAGMA user_version = {step + 1}");
            transaction.Commit();
        }
    }

    // 1: accounts, sessions, child records, tutorials, feedback and failure reports.
    private static void Accounts(SqliteConnection connection)
    {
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
    }

    // 2: the store's orders and what they granted, redeem codes, coupons, postal addresses, the
    // crystal exchange, the works gallery, campaign answers and the server's own settings.
    private static void Commerce(SqliteConnection connection) => connection.Execute("""
        CREATE TABLE settings (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE orders (
            id TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id),
            store_id INTEGER NOT NULL,
            kind TEXT NOT NULL,
            prepay_id TEXT UNIQUE,
            transaction_id TEXT UNIQUE,
            price_fen INTEGER NOT NULL,
            state INTEGER NOT NULL,
            created_at INTEGER NOT NULL,
            paid_at INTEGER);
        CREATE INDEX orders_by_user ON orders (user_id);
        CREATE TABLE memberships (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            vip_state INTEGER NOT NULL,
            end_time INTEGER NOT NULL);
        CREATE TABLE course_grants (
            user_id INTEGER NOT NULL REFERENCES users(id),
            course_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, course_id));
        CREATE TABLE redeem_codes (
            code_hash TEXT PRIMARY KEY,
            type INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            used_by INTEGER REFERENCES users(id),
            used_at INTEGER);
        CREATE TABLE coupons (
            user_id INTEGER NOT NULL REFERENCES users(id),
            coupon_id INTEGER NOT NULL,
            end_time INTEGER NOT NULL,
            is_used INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, coupon_id));
        CREATE TABLE addresses (
            user_id INTEGER NOT NULL REFERENCES users(id),
            kind TEXT NOT NULL,
            name TEXT NOT NULL,
            phone TEXT NOT NULL,
            address TEXT NOT NULL,
            nickname TEXT NOT NULL,
            saved_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, kind));
        CREATE TABLE invitations (
            inviter_id INTEGER NOT NULL REFERENCES users(id),
            invitee_id INTEGER NOT NULL UNIQUE REFERENCES users(id),
            credited INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (inviter_id, invitee_id));
        CREATE TABLE crystal_accounts (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            crystals INTEGER NOT NULL);
        CREATE TABLE works (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER REFERENCES users(id),
            author_name TEXT NOT NULL,
            title TEXT NOT NULL,
            description TEXT NOT NULL,
            img_url TEXT NOT NULL,
            is_recommend INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE work_likes (
            work_id INTEGER NOT NULL REFERENCES works(id),
            user_id INTEGER NOT NULL REFERENCES users(id),
            PRIMARY KEY (work_id, user_id));
        CREATE TABLE campaign_answers (
            op INTEGER NOT NULL,
            selector INTEGER NOT NULL,
            body BLOB NOT NULL,
            PRIMARY KEY (op, selector));
        """);
}
