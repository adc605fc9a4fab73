/*
 * Issues and checks sign-in codes held in the phone_codes table. Issue stores a code, Peek reads
 * it without using up a try, and Redeem spends it or counts a failed try.
 */
using System.Security.Cryptography;

namespace LocalServer.Storage;

// Sign-in codes for phone numbers: one live code per number, single use, limited tries, short life.
internal sealed class PhoneCodes(ServerDatabase database, TimeProvider time, TimeSpan lifetime, int attempts)
{
    public int Issue(string phone)
    {
        // The upper bound is exclusive, so codes run from 100000 to 999999 and have six digits.
        var code = RandomNumberGenerator.GetInt32(100000, 1000000);
        var expires = (time.GetUtcNow() + lifetime).ToUnixTimeMilliseconds();
        // Issuing again replaces the number's earlier code and restores its tries.
        database.Run(c => c.Execute("""
            INSERT INTO phone_codes (phone, code, expires_at, attempts_left) VALUES ($phone, $code, $expires, $attempts)
            ON CONFLICT (phone) DO UPDATE SET code = excluded.code, expires_at = excluded.expires_at, attempts_left = excluded.attempts_left
            """, ("$phone", phone), ("$code", code), ("$expires", expires), ("$attempts", attempts)));
        return code;
    }

    /// <summary>
    /// The cast to int? lets a missing row come back as null instead of 0.
    /// </summary>
    public int? Peek(string phone) => database.Run(c =>
        c.Query("SELECT code FROM phone_codes WHERE phone = $phone", r => (int?)r.GetInt32(0), ("$phone", phone)).SingleOrDefault());

    public bool Redeem(string phone, int code) => database.Run(c =>
    {
        var row = c.Query("SELECT code, expires_at, attempts_left FROM phone_codes WHERE phone = $phone",
            r => ((int Code, long Expires, int Left)?)(r.GetInt32(0), r.GetInt64(1), r.GetInt32(2)), ("$phone", phone)).SingleOrDefault();
        if (row is not { } live) return false;
        var fresh = live.Expires > time.GetUtcNow().ToUnixTimeMilliseconds() && live.Left > 0;
        var match = fresh && CryptographicOperations.FixedTimeEquals(BitConverter.GetBytes(live.Code), BitConverter.GetBytes(code));
        // With three tries, wrong codes take attempts_left from 3 to 2 to 1, and the third deletes
        // the row.
        if (match || !fresh || live.Left <= 1)
            c.Execute("DELETE FROM phone_codes WHERE phone = $phone", ("$phone", phone));
        else
            c.Execute("UPDATE phone_codes SET attempts_left = attempts_left - 1 WHERE phone = $phone", ("$phone", phone));
        return match;
    });
}
