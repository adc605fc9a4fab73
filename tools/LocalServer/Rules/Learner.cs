using LocalServer.Storage;

namespace LocalServer.Rules;

// What the unlock rules look at: the unlocked courses (learned or bought), the finished tasks, the
// goods study plans unlocked, the account's figures and its membership.
internal sealed record Learner(IReadOnlySet<int> Courses, IReadOnlySet<int> FinishedTasks, IReadOnlySet<int> PlanGoods, AccountFigures Figures,
    Membership Membership);
