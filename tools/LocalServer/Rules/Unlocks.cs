using Config;
using LocalServer.Storage;

namespace LocalServer.Rules;

// The catalogue's unlock rules, as the map shows them: the first rule whose field is set decides.
internal static class Unlocks
{
    public static bool Good(PlanetObject good, Learner learner) =>
        good.UnlockStudingplanId > 0 ? learner.PlanGoods.Contains(good.Id)
        : good.UnlockCourse != 0 ? learner.Courses.Contains(good.UnlockCourse)
        : good.UnlockTask != 0 ? learner.FinishedTasks.Contains(good.UnlockTask)
        : good.UnlockVip == 0 || learner.Membership.VipState >= good.UnlockVip;

    public static bool Sky(Sky sky, Learner learner)
    {
        if (sky.UnlockCourse != 0) return learner.Courses.Contains(sky.UnlockCourse);
        if (sky.UnlockTask != 0) return learner.FinishedTasks.Contains(sky.UnlockTask);
        var level = learner.Membership.VipState;
        return sky.UnlockVip switch
        {
            0 => true,
            1 => level is Membership.Unit or >= Membership.Year,
            2 => level > 1,
            4 => level >= Membership.Year,
            5 => level == Membership.Permanent,
            _ => false,
        };
    }

    public static bool Planet(planet row, Learner learner) =>
        (row.UnlockCourse == 0 || learner.Courses.Contains(row.UnlockCourse)) && learner.Figures.Grade >= row.UnlockGrade;
}
