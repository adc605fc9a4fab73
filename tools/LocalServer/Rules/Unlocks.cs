using Config;

namespace LocalServer.Rules;

// The catalogue's unlock rules, as the map shows them: the first rule whose field is set decides.
internal static class Unlocks
{
    public static bool Good(PlanetObject good, Learner learner) =>
        good.UnlockStudingplanId > 0 ? learner.PlanGoods.Contains(good.Id)
        : good.UnlockCourse != 0 ? learner.Courses.Contains(good.UnlockCourse)
        : good.UnlockTask != 0 ? learner.FinishedTasks.Contains(good.UnlockTask)
        : good.UnlockVip == 0 || learner.Figures.MembershipLevel >= good.UnlockVip;

    public static bool Sky(Sky sky, Learner learner)
    {
        if (sky.UnlockCourse != 0) return learner.Courses.Contains(sky.UnlockCourse);
        if (sky.UnlockTask != 0) return learner.FinishedTasks.Contains(sky.UnlockTask);
        var f = learner.Figures;
        return sky.UnlockVip switch
        {
            0 => true,
            1 => f.UnitSign == 1 || f.YearSign == 1 || f.VipState == 2,
            2 => f.MembershipLevel > 1,
            4 => f.YearSign == 1 || f.VipState == 2,
            5 => f.VipState == 2,
            _ => false,
        };
    }

    public static bool Planet(planet row, Learner learner) =>
        (row.UnlockCourse == 0 || learner.Courses.Contains(row.UnlockCourse)) && learner.Figures.Grade >= row.UnlockGrade;
}
