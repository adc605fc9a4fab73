/*
 * Stores feedback messages, one new row per Add even when the text repeats, stamped in Unix
 * milliseconds by the server's clock; Count gives a user's total.
 */
namespace LocalServer.Storage;

internal sealed class Feedback(ServerDatabase database, TimeProvider time)
{
    public void Add(long userId, string content) => database.Run(c => c.Execute(
        "INSERT INTO feedback (user_id, content, received_at) VALUES ($user, $content, $now)",
        ("$user", userId), ("$content", content), ("$now", time.GetUtcNow().ToUnixTimeMilliseconds())));

    public int Count(long userId) => database.Run(c =>
        c.Scalar<int>("SELECT COUNT(*) FROM feedback WHERE user_id = $user", ("$user", userId)));
}
