using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Storage;

// Redeem codes. Only a digest of each code is kept, so the database gives away no usable code. A code
// is used once: the user who used it gets its success again on a resend, and nothing more.
internal sealed class RedeemCodes(ServerDatabase database, TimeProvider time)
{
    public const int MonthType = 0;
    public const int MonthDays = 30;

    // What each code type grants: membership level and days (0: no end); courses come with the level.
    private static readonly Dictionary<int, (int Level, int Days)> Grants = new()
    {
        [0] = (1, MonthDays), [1] = (4, 365), [2] = (5, 0), [3] = (2, 90), [4] = (1, MonthDays),
    };

    public static bool IsKnownType(int type) => Grants.ContainsKey(type);

    public string Issue(int type, DateTimeOffset expires)
    {
        if (!IsKnownType(type)) throw new ArgumentOutOfRangeException(nameof(type));
        // Letters and digits that read apart on paper.
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        var code = string.Concat(Enumerable.Range(0, 12).Select(_ => alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)]));
        database.Run(c => c.Execute("INSERT INTO redeem_codes (code_hash, type, expires_at) VALUES ($hash, $type, $expires)",
            ("$hash", Digest(code)), ("$type", type), ("$expires", expires.ToUnixTimeMilliseconds())));
        return code;
    }

    public (RedeemOutcome Outcome, int Type) Redeem(long userId, string code) => database.Run(c =>
    {
        using var transaction = c.BeginTransaction();
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var row = c.Query("SELECT type, expires_at, used_by FROM redeem_codes WHERE code_hash = $hash",
            r => ((int Type, long Expires, long? UsedBy)?)(r.GetInt32(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt64(2)),
            ("$hash", Digest(Normalise(code)))).SingleOrDefault();
        if (row is not { } found) return (RedeemOutcome.Unknown, 0);
        if (found.UsedBy == userId) return (RedeemOutcome.Redeemed, found.Type);
        if (found.UsedBy is not null) return (RedeemOutcome.Used, found.Type);
        if (found.Expires <= now) return (RedeemOutcome.Expired, found.Type);
        if (found.Type == MonthType && c.Scalar<long>("SELECT COUNT(*) FROM redeem_codes WHERE used_by = $user AND type = $month",
                ("$user", userId), ("$month", MonthType)) > 0)
            return (RedeemOutcome.MonthHeld, found.Type);

        c.Execute("UPDATE redeem_codes SET used_by = $user, used_at = $now WHERE code_hash = $hash AND used_by IS NULL",
            ("$user", userId), ("$now", now), ("$hash", Digest(Normalise(code))));
        var (level, days) = Grants[found.Type];
        Entitlements.GrantMembership(c, userId, level, days, now);
        transaction.Commit();
        return (RedeemOutcome.Redeemed, found.Type);
    });

    // For the log: the first two characters and the length, never the code.
    public static string Mask(string code) =>
        code.Length <= 4 ? new string('*', code.Length) : code[..2] + new string('*', code.Length - 2);

    // Codes are typed by hand: case and surrounding spaces do not matter.
    private static string Normalise(string code) => code.Trim().ToUpperInvariant();

    private static string Digest(string code) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(code)));
}
