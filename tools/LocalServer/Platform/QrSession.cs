/*
 * Holds one QR sign-in: its ids, state and deadline are fixed at construction, while QrSignIns
 * moves Status and fills Code on confirmation.
 */
namespace LocalServer.Platform;

public sealed class QrSession(string uuid, string appId, string state, DateTimeOffset expires)
{
    public string Uuid { get; } = uuid;
    public string AppId { get; } = appId;
    public string State { get; } = state;
    public DateTimeOffset Expires { get; } = expires;
    public QrStatus Status { get; set; }
    public string Code { get; set; } = "";
}
