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
        : good.UnlockVip == 0 || learner.Membership.Tier >= good.UnlockVip;

    // Skies read the membership's fields as the app has them, not only its tier.
    public static bool Sky(Sky sky, Learner learner)
    {
        if (sky.UnlockCourse != 0) return learner.Courses.Contains(sky.UnlockCourse);
        if (sky.UnlockTask != 0) return learner.FinishedTasks.Contains(sky.UnlockTask);
        var (vipState, yearSign, unitSign) = learner.Membership.Wire;
        return sky.UnlockVip switch
        {
            0 => true,
            1 => unitSign == 1 || yearSign == 1 || vipState == 2,
            2 => learner.Membership.Tier > 1,
            4 => yearSign == 1 || vipState == 2,
            5 => vipState == 2,
            _ => false,
        };
    }

    public static bool Planet(planet row, Learner learner) =>
        (row.UnlockCourse == 0 || learner.Courses.Contains(row.UnlockCourse)) && learner.Figures.Grade >= row.UnlockGrade;
}
