using LocalServer.Storage;

namespace LocalServer.Rules;

internal sealed class Learners(Accounts accounts, Learning learning, StudyPlans plans)
{
    public Learner Of(long userId) => new(
        learning.Courses(userId).Select(c => c.CourseId).ToHashSet(),
        learning.FinishedTasks(userId).ToHashSet(),
        plans.Goods(userId).ToHashSet(),
        accounts.Get(userId));
}
