using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace LocalServer.Platform;

// The stand-in of the WeChat QR authorisation: a session per shown code, scanned and confirmed
// from the scan page (or a test), answering the authorisation code with the state it was opened with.
public sealed class QrSignIns(TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);
    public const int MaxSessions = 1000;

    private readonly ConcurrentDictionary<string, QrSession> sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> codes = new(StringComparer.Ordinal);

    public QrSession? Open(string appId, string state)
    {
        Sweep();
        if (sessions.Count >= MaxSessions) return null;
        var session = new QrSession(Token(), appId, state, time.GetUtcNow() + Lifetime);
        sessions[session.Uuid] = session;
        return session;
    }

    public QrSession? Find(string uuid)
    {
        if (!sessions.TryGetValue(uuid, out var session)) return null;
        if (time.GetUtcNow() > session.Expires) session.Status = QrStatus.Expired;
        return session;
    }

    public bool Scan(string uuid)
    {
        if (Find(uuid) is not { Status: QrStatus.Waiting } session) return false;
        session.Status = QrStatus.Scanned;
        return true;
    }

    public string? Confirm(string uuid)
    {
        if (Find(uuid) is not { Status: QrStatus.Waiting or QrStatus.Scanned } session) return null;
        session.Code = Token();
        session.Status = QrStatus.Confirmed;
        codes[session.Code] = session.AppId;
        return session.Code;
    }

    // Turns an authorisation code into the app id it was issued for, once; the sign-in handler calls it.
    public string? Redeem(string code) => codes.TryRemove(code, out var appId) ? appId : null;

    private void Sweep()
    {
        var now = time.GetUtcNow();
        foreach (var (uuid, session) in sessions)
            if (now > session.Expires + Lifetime) sessions.TryRemove(uuid, out _);
    }

    private static string Token() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
