namespace LocalServer.Storage;

// Replies to requests that named a request id, so a resent request gets the first answer again
// instead of being applied twice. Only the latest answers of each user are kept.
internal sealed class AnsweredRequests(ServerDatabase database, TimeProvider time)
{
    private const int KeptPerUser = 256;

    public byte[]? Find(long userId, long requestId, int op) => database.Run(c => c.Scalar<byte[]?>(
        "SELECT reply FROM answered_requests WHERE user_id = $user AND request_id = $id AND op = $op", ("$user", userId), ("$id", requestId), ("$op", op)));

    public void Keep(long userId, long requestId, int op, byte[] reply) => database.Run(c =>
    {
        c.Execute("INSERT OR REPLACE INTO answered_requests (user_id, request_id, op, reply, at) VALUES ($user, $id, $op, $reply, $at)",
            ("$user", userId), ("$id", requestId), ("$op", op), ("$reply", reply), ("$at", time.GetUtcNow().ToUnixTimeMilliseconds()));
        c.Execute("""
            DELETE FROM answered_requests WHERE user_id = $user AND rowid NOT IN
                (SELECT rowid FROM answered_requests WHERE user_id = $user ORDER BY at DESC, rowid DESC LIMIT $keep)
            """, ("$user", userId), ("$keep", KeptPerUser));
    });
}
