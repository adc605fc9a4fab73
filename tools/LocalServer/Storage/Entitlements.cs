using Config;
using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

// What the account holds: the membership level with its end, and courses granted one by one (the
// courses count as unlocked with the learned ones, Learning.UnlockedCourses).
// Grants run inside the caller's transaction, so an order or a code and what it grants change together.
internal sealed class Entitlements(ServerDatabase database, TimeProvider time)
{
    public const long Day = 24L * 60 * 60 * 1000;

    public Membership Of(long userId) => database.Run(c => Read(c, userId, time.GetUtcNow().ToUnixTimeMilliseconds()));

    // A store item: its membership level for its days (no days: no end) and its course, if it names one.
    public static void Grant(SqliteConnection c, long userId, store item, long now)
    {
        if (item.UplockVipLevel > 0) GrantMembership(c, userId, item.UplockVipLevel, item.Days, now);
        if (item.UnlockCourse > 0)
            c.Execute("INSERT OR IGNORE INTO course_grants (user_id, course_id) VALUES ($user, $course)", ("$user", userId), ("$course", item.UnlockCourse));
    }

    public static void GrantMembership(SqliteConnection c, long userId, int level, int days, long now)
    {
        var held = Read(c, userId, now);
        var forever = (held.Level > 0 && held.EndTime == 0) || days <= 0;
        var end = forever ? 0 : Math.Max(held.Level > 0 ? held.EndTime : 0, now) + days * Day;
        c.Execute("""
            INSERT INTO memberships (user_id, vip_state, end_time) VALUES ($user, $level, $end)
            ON CONFLICT (user_id) DO UPDATE SET vip_state = excluded.vip_state, end_time = excluded.end_time
            """, ("$user", userId), ("$level", Math.Max(level, held.Level)), ("$end", end));
    }

    private static Membership Read(SqliteConnection c, long userId, long now)
    {
        var row = c.Query("SELECT vip_state, end_time FROM memberships WHERE user_id = $user",
            r => ((int State, long End)?)(r.GetInt32(0), r.GetInt64(1)), ("$user", userId)).SingleOrDefault();
        if (row is not { } m || (m.End != 0 && m.End <= now)) return new Membership(0, 0);
        return new Membership(m.State, m.End);
    }
}
