/*
 * Creates and upgrades the SQLite tables that the storage classes query. Apply switches on foreign
 * keys, reads the version number stored in the file, and runs the entries of Steps that the file
 * has not had yet. Later steps build on earlier ones: Commerce and LearningAndPlanets refer to the
 * users table from Accounts, and LearningAndPlanets ends by renaming the crystal_accounts table
 * from Commerce. The keys declared here also carry behaviour, since the INSERT OR IGNORE and ON
 * CONFLICT statements in the storage classes need them to notice a repeat.
 */
using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

// The database's layout as ordered steps; a file is brought up step by step from the version it
// records, each step in its own transaction, so an older file keeps everything it holds.
internal static class Schema
{
    // User ids start above this, so that they read like the game server's.
    private const long FirstUserId = 100000;

    /// <summary>
    /// The position is the version: Steps[0] takes a file from 0 to 1, Steps[2] from 2 to 3. A
    /// layout change therefore goes in as a new entry at the end. Reordering or removing entries
    /// would make the numbers in existing files point at the wrong step, and an edit to an old
    /// entry never reaches files that have already run it.
    /// </summary>
    private static readonly Action<SqliteConnection>[] Steps = [Accounts, Commerce, LearningAndPlanets];

    /// <summary>
    /// Equals the number a fully upgraded file records, 3 with the present steps, and rises by
    /// itself when a step is added.
    /// </summary>
    public static int Version => Steps.Length;

    /// <summary>
    /// Brings the file up to the newest version; on a file already there it only sets the foreign
    /// key switch and reads the number.
    /// </summary>
    public static void Apply(SqliteConnection connection) => Apply(connection, Steps.Length);

    // Up to a given version only: tests write the files older servers wrote.
    internal static void Apply(SqliteConnection connection, int upTo)
    {
        // SQLite keeps this switch per connection, not in the file, so it has to be set on each
        // connection that relies on it. It also has no effect inside a transaction, which is why
        // it comes before the loop. Without it the REFERENCES clauses may go unchecked, and
        // deleting a planet might leave its goods behind.
        connection.Execute("PRAGMA foreign_keys = ON");
        // user_version is a number SQLite keeps in the database header for the application's use.
        // It is 0 in a new file, so a new file starts with the first step.
        var current = connection.Scalar<long>("PRAGMA user_version");
        // A file at version 1 runs Steps[1] and Steps[2] and ends at 3; one at 3 runs nothing. Min
        // keeps an upTo beyond the last step from running off the array. A file whose number is
        // already at or above the limit is left as it is, since there are no steps back down.
        for (var version = (int)current; version < Math.Min(upTo, Steps.Length); version++)
        {
            // One transaction per step: if the step throws, disposing the transaction without a
            // commit rolls back its tables, while earlier steps stay committed. The next Apply
            // starts again at the step that failed.
            using var transaction = connection.BeginTransaction();
            Steps[version](connection);
            connection.Execute($"PRAGMA user_version = {version + 1}");
            transaction.Commit();
        }
    }

    // Version 1: accounts, sessions, the child, tutorials, feedback and failure reports.
    private static void Accounts(SqliteConnection connection)
    {
        // IF NOT EXISTS lets this step pass over a file that has these tables but still records
        // version 0. The keys set the limits: sessions and children hold at most one row per user,
        // and tutorials one per user and type. visitor_key and phone are unique but may be NULL,
        // and SQLite lets any number of rows share NULL, so users without a phone do not collide.
        // phone_codes has no link to users, so a code can be stored for a number that no user has.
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
        // AUTOINCREMENT keeps its last used id in sqlite_sequence, so a row of 100000 makes the
        // first user 100001. This must follow the CREATE statements, because SQLite makes that
        // table along with the first AUTOINCREMENT table. It adds a table's row only at the first
        // insert, so a file without users gets the starting value here, while one that already
        // counts users keeps its own counter through the NOT EXISTS test.
        connection.Execute("INSERT INTO sqlite_sequence (name, seq) SELECT 'users', $first WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'users')",
            ("$first", FirstUserId));
    }

    // Version 2: the store's orders and what they granted, redeem codes, coupons, postal addresses, the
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

    // Version 3: the account's figures, planets with their goods and surface, the learning rewards,
    // tasks, study plans, class records, and the answers kept for resent requests. The figures hold
    // the one crystal balance: what the exchange credited before is carried into it (see Accounts).
    private static void LearningAndPlanets(SqliteConnection connection) => connection.Execute("""
        CREATE TABLE figures (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            jiejing INTEGER NOT NULL,
            shensheng INTEGER NOT NULL DEFAULT 0,
            jinbi INTEGER NOT NULL DEFAULT 0,
            grade INTEGER NOT NULL DEFAULT 1,
            bg_id INTEGER NOT NULL DEFAULT 0,
            unlock_level INTEGER NOT NULL DEFAULT 0,
            last_share_day INTEGER NOT NULL DEFAULT -1,
            artifact_energy INTEGER NOT NULL DEFAULT 0,
            days_to_receive INTEGER NOT NULL DEFAULT 0,
            days_received INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE planets (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id),
            planet_id INTEGER NOT NULL,
            parent_id INTEGER NOT NULL,
            surface BLOB NOT NULL DEFAULT x'',
            UNIQUE (user_id, planet_id));
        CREATE TABLE planet_goods (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id),
            planet INTEGER NOT NULL REFERENCES planets(id) ON DELETE CASCADE,
            good_id INTEGER NOT NULL,
            x INTEGER NOT NULL,
            z INTEGER NOT NULL,
            rotation INTEGER NOT NULL,
            scale INTEGER NOT NULL,
            footprint INTEGER NOT NULL,
            paid INTEGER NOT NULL,
            removed INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX planet_goods_by_planet ON planet_goods (planet, removed);
        CREATE TABLE read_marks (
            user_id INTEGER NOT NULL REFERENCES users(id),
            type INTEGER NOT NULL,
            item INTEGER NOT NULL,
            PRIMARY KEY (user_id, type, item));
        CREATE TABLE course_records (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id),
            course_id INTEGER NOT NULL,
            cards TEXT NOT NULL,
            jiejing INTEGER NOT NULL,
            shensheng INTEGER NOT NULL,
            sui_id INTEGER NOT NULL,
            jinbi INTEGER NOT NULL,
            UNIQUE (user_id, course_id));
        CREATE TABLE course_shares (
            user_id INTEGER NOT NULL REFERENCES users(id),
            course_id INTEGER NOT NULL,
            kind INTEGER NOT NULL,
            day INTEGER NOT NULL,
            PRIMARY KEY (user_id, course_id, kind, day));
        CREATE TABLE cards (
            user_id INTEGER NOT NULL REFERENCES users(id),
            card_id INTEGER NOT NULL,
            from_plan INTEGER NOT NULL,
            PRIMARY KEY (user_id, card_id));
        CREATE TABLE fragments (
            user_id INTEGER NOT NULL REFERENCES users(id),
            sui_id INTEGER NOT NULL,
            from_plan INTEGER NOT NULL,
            PRIMARY KEY (user_id, sui_id));
        CREATE TABLE puzzles (
            user_id INTEGER NOT NULL REFERENCES users(id),
            chapter_id INTEGER NOT NULL,
            sui_ids TEXT NOT NULL,
            is_complete INTEGER NOT NULL,
            PRIMARY KEY (user_id, chapter_id));
        CREATE TABLE finished_tasks (
            user_id INTEGER NOT NULL REFERENCES users(id),
            task_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, task_id));
        CREATE TABLE plan_marks (
            user_id INTEGER NOT NULL REFERENCES users(id),
            plan_id INTEGER NOT NULL,
            kind INTEGER NOT NULL,
            day INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (user_id, plan_id, kind, day));
        CREATE TABLE plan_prizes (
            user_id INTEGER NOT NULL REFERENCES users(id),
            plan_id INTEGER NOT NULL,
            prize_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, plan_id, prize_id));
        CREATE TABLE plan_goods (
            user_id INTEGER NOT NULL REFERENCES users(id),
            good_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, good_id));
        CREATE TABLE certificates (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            nickname TEXT NOT NULL DEFAULT '',
            received INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE class_accounts (
            user_id INTEGER NOT NULL REFERENCES users(id),
            type INTEGER NOT NULL,
            started_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, type));
        CREATE TABLE answered_requests (
            user_id INTEGER NOT NULL REFERENCES users(id),
            request_id INTEGER NOT NULL,
            op INTEGER NOT NULL,
            reply BLOB NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (user_id, request_id, op));
        ALTER TABLE crystal_accounts RENAME TO carried_crystals;
        """);
}
