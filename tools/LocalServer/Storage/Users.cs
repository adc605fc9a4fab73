/*
 * Finds or creates user rows, keyed either by phone or by the digest of a visitor's code. Both
 * sign-in methods hand their key column to FindOrCreate, which looks up and inserts inside one
 * database.Run call, so the gate keeps another request from inserting between the two steps. Read
 * turns the selected rows into UserRecord values.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

internal sealed class Users(ServerDatabase database, TimeProvider time)
{
    /// <summary>
    /// Read takes these by position, so the order must match there. COALESCE is needed because
    /// GetString throws on NULL, and a visitor's row is inserted without a phone.
    /// </summary>
    private const string Columns = "id, COALESCE(phone, ''), nickname, channel, footprint_main";

    // The visitor's device code signs the visitor in, so only its digest is kept.
    public (UserRecord User, bool IsNew) FindOrCreateVisitor(string code, string channel) =>
        FindOrCreate("visitor_key", Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(code))), channel);

    public (UserRecord User, bool IsNew) FindOrCreateByPhone(string phone, string channel) =>
        FindOrCreate("phone", phone, channel);

    public UserRecord? Find(long id) => database.Run(c =>
        c.Query($"SELECT {Columns} FROM users WHERE id = $id", Read, ("$id", id)).SingleOrDefault());

    public void SetFootprintMain(long id, int footprint) => database.Run(c =>
        c.Execute("UPDATE users SET footprint_main = $f WHERE id = $id", ("$f", footprint), ("$id", id)));

    private (UserRecord, bool) FindOrCreate(string keyColumn, string key, string channel) => database.Run(c =>
    {
        // keyColumn is one of two constants above, never request text.
        var found = c.Query($"SELECT {Columns} FROM users WHERE {keyColumn} = $key", Read, ("$key", key)).SingleOrDefault();
        if (found is not null) return (found, false);
        var id = c.Scalar<long>($"INSERT INTO users ({keyColumn}, channel, created_at) VALUES ($key, $channel, $now) RETURNING id",
            ("$key", key), ("$channel", channel), ("$now", time.GetUtcNow().ToUnixTimeMilliseconds()));
        // The row is read back because nickname and footprint_main are not in the INSERT and get
        // their values from the database.
        return (c.Query($"SELECT {Columns} FROM users WHERE id = $id", Read, ("$id", id)).Single(), true);
    });

    private static UserRecord Read(SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4));
}
