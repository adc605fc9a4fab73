using LocalServer.Storage;

namespace LocalServer.Rules;

// What the unlock rules look at: the courses the child has records of, the finished tasks, the
// goods study plans unlocked and the membership fields of the account.
internal sealed record Learner(IReadOnlySet<int> Courses, IReadOnlySet<int> FinishedTasks, IReadOnlySet<int> PlanGoods, AccountFigures Figures);
