using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Storage;

// One login token per user. Only the token's digest is stored; a new sign-in replaces the old token.
internal sealed class Sessions(ServerDatabase database, TimeProvider time)
{
    public string Issue(long userId)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        database.Run(c => c.Execute("""
            INSERT INTO sessions (user_id, token_hash, issued_at) VALUES ($user, $hash, $now)
            ON CONFLICT (user_id) DO UPDATE SET token_hash = excluded.token_hash, issued_at = excluded.issued_at
            """, ("$user", userId), ("$hash", Digest(token)), ("$now", time.GetUtcNow().ToUnixTimeMilliseconds())));
        return token;
    }

    // The user id the envelope names, when the token is that user's current one.
    public long? Authenticate(string uid, string token)
    {
        if (token.Length == 0 || !long.TryParse(uid, System.Globalization.NumberStyles.None, null, out var userId)) return null;
        var stored = database.Run(c => c.Scalar<byte[]?>("SELECT token_hash FROM sessions WHERE user_id = $user", ("$user", userId)));
        return stored is not null && CryptographicOperations.FixedTimeEquals(stored, Digest(token)) ? userId : null;
    }

    public bool Revoke(long userId) =>
        database.Run(c => c.Execute("DELETE FROM sessions WHERE user_id = $user", ("$user", userId))) > 0;

    private static byte[] Digest(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
