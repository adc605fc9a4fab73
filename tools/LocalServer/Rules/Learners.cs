/*
 * Gathers a user's state from four stores into one Learner, a snapshot that does not follow later
 * changes.
 */
using LocalServer.Storage;

namespace LocalServer.Rules;

internal sealed class Learners(Accounts accounts, Learning learning, StudyPlans plans, Entitlements entitlements)
{
    /// <summary>
    /// Reading the figures creates the account's row on first use, so this call can write.
    /// </summary>
    public Learner Of(long userId) => new(
        learning.UnlockedCourses(userId),
        learning.FinishedTasks(userId).ToHashSet(),
        plans.Goods(userId).ToHashSet(),
        accounts.Get(userId),
        entitlements.Of(userId));
}
