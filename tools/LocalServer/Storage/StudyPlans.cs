/*
 * Keeps study-plan progress per user in three tables: plan_marks, plan_prizes and plan_goods.
 * Writes use INSERT OR IGNORE, so repeating one that meets a uniqueness rule changes nothing and
 * raises no error. Each method runs a single statement under the database gate; a caller that
 * needs several to succeed or fail together wraps them in ServerDatabase.Transaction.
 */
namespace LocalServer.Storage;

// Study-plan marks (one per plan, kind and day), the prizes claimed and the goods they unlocked.
internal sealed class StudyPlans(ServerDatabase database)
{
    /// <summary>
    /// These numbers are stored in the kind column of plan_marks, so renumbering them would change
    /// what existing rows mean.
    /// </summary>
    public const int SignIn = 0, Share = 1, Study = 2;

    /// <summary>
    /// A second mark for the same plan, kind and day is ignored, so the first time in the at column
    /// stays.
    /// </summary>
    public void Mark(long userId, int planId, int kind, long day, long at) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO plan_marks (user_id, plan_id, kind, day, at) VALUES ($user, $plan, $kind, $day, $at)",
        ("$user", userId), ("$plan", planId), ("$kind", kind), ("$day", day), ("$at", at)));

    public bool Marked(long userId, int planId, int kind, long day) => database.Run(c => c.Scalar<long>(
        "SELECT COUNT(*) FROM plan_marks WHERE user_id = $user AND plan_id = $plan AND kind = $kind AND day = $day",
        ("$user", userId), ("$plan", planId), ("$kind", kind), ("$day", day)) > 0);

    // The times of the plan's marks of one kind, oldest first.
    public List<long> Marks(long userId, int planId, int kind) => database.Run(c => c.Query(
        "SELECT at FROM plan_marks WHERE user_id = $user AND plan_id = $plan AND kind = $kind ORDER BY day", r => r.GetInt64(0),
        ("$user", userId), ("$plan", planId), ("$kind", kind)));

    /// <summary>
    /// UNION drops duplicates, so a plan with three marks and one prize appears once; ORDER BY 1
    /// sorts on the plan id.
    /// </summary>
    public List<int> TouchedPlans(long userId) => database.Run(c => c.Query(
        "SELECT plan_id FROM plan_marks WHERE user_id = $user UNION SELECT plan_id FROM plan_prizes WHERE user_id = $user ORDER BY 1",
        r => r.GetInt32(0), ("$user", userId)));

    // True when the prize had not been claimed.
    public bool ClaimPrize(long userId, int planId, int prizeId) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO plan_prizes (user_id, plan_id, prize_id) VALUES ($user, $plan, $prize)",
        ("$user", userId), ("$plan", planId), ("$prize", prizeId)) > 0);

    public List<int> ClaimedPrizes(long userId, int planId) => database.Run(c => c.Query(
        "SELECT prize_id FROM plan_prizes WHERE user_id = $user AND plan_id = $plan ORDER BY prize_id", r => r.GetInt32(0),
        ("$user", userId), ("$plan", planId)));

    public void UnlockGood(long userId, int goodId) => database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO plan_goods (user_id, good_id) VALUES ($user, $good)", ("$user", userId), ("$good", goodId)));

    public List<int> Goods(long userId) => database.Run(c => c.Query(
        "SELECT good_id FROM plan_goods WHERE user_id = $user ORDER BY good_id", r => r.GetInt32(0), ("$user", userId)));
}
