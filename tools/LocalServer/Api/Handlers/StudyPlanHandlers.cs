/*
 * Answers the three study plan operations: reading state, marking today, and claiming prizes.
 * Marks and claims are kept through StudyPlans, while the plan, task and prize rows come from
 * GameTables. A claim runs in one database transaction that checks the prizes asked for before it
 * grants the first, then hands each out as cards, fragments, account figures or goods according to
 * its type. StateOf and PrizesOf rebuild the messages from what is stored, so a state read and a
 * successful claim report a plan in the same form.
 */
using Config;
using LocalServer.Rules;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// Study plans: a mark a day for signing in, studying and sharing, and the plan's prizes, each
// claimable once when enough of the plan's tasks are done.
internal sealed class StudyPlanHandlers(GameTables tables, Accounts accounts, Entitlements entitlements, Learning learning, StudyPlans plans,
    ServerDatabase database,
    TimeProvider time) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        // Reading is registered with Signed because it stores nothing; the two operations below
        // write, so Change keeps their answers for a resend.
        table.Signed<UserStudyPlanStateReq, UserStudyPlanStateResp>(OpCode.UserStudyPlanState, (context, req) => State(context.UserId, req));
        table.Change<UserStudyPlanReq, UserStudyPlanResp>(OpCode.UserStudyPlan, (context, req) => Mark(context.UserId, req));
        table.Change<UserStudyPlanGiftReq, UserStudyPlanGiftResp>(OpCode.UserStudyPlanGift, (context, req) => Gift(context.UserId, req));
    }

    // The plans asked about, or every plan the user has begun when none is named.
    private UserStudyPlanStateResp State(long userId, UserStudyPlanStateReq req)
    {
        // Ids without a plan row are dropped silently, so a request naming only unknown plans gets
        // success with empty lists. The list is made once because the three reply lists below are
        // filled from it and must match by position.
        var ids = (req.PlanId.Count > 0 ? req.PlanId.AsEnumerable() : plans.TouchedPlans(userId)).Distinct().Where(tables.Plans.ContainsKey).ToList();
        var reply = new UserStudyPlanStateResp { Result = ResultCode.Success };
        reply.StateInfo.Add(ids.Select(id => StateOf(userId, id)));
        reply.ResultInfo.Add(ids.Select(id => PrizesOf(userId, id)));
        reply.PlanId.Add(ids);
        return reply;
    }

    /// <summary>
    /// A flag that is false leaves an earlier mark in place. The reply reads the marks back from
    /// the store, so a sign-in marked this morning still shows as true when the request now carries
    /// only Share.
    /// </summary>
    private UserStudyPlanResp Mark(long userId, UserStudyPlanReq req)
    {
        if (!tables.Plans.ContainsKey(req.PlanId)) return new UserStudyPlanResp { Result = ResultCode.ConfigError, PlanId = req.PlanId };
        // The day is taken once, so the writes and the read-back agree even if midnight passes
        // during the call.
        var day = Days.Today(time);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (req.ClickDay) plans.Mark(userId, req.PlanId, StudyPlans.SignIn, day, now);
        if (req.StudyCourse) plans.Mark(userId, req.PlanId, StudyPlans.Study, day, now);
        if (req.Share) plans.Mark(userId, req.PlanId, StudyPlans.Share, day, now);
        return new UserStudyPlanResp
        {
            Result = ResultCode.Success, PlanId = req.PlanId,
            ClickDay = plans.Marked(userId, req.PlanId, StudyPlans.SignIn, day),
            StudyCourse = plans.Marked(userId, req.PlanId, StudyPlans.Study, day),
            Share = plans.Marked(userId, req.PlanId, StudyPlans.Share, day),
        };
    }

    // The gift names the prizes asked for in award; each is one of the plan's, granted once, by its
    // row (never by the amounts the request names).
    private UserStudyPlanGiftResp Gift(long userId, UserStudyPlanGiftReq req) => database.Transaction(() =>
    {
        if (!tables.Plans.TryGetValue(req.PlanId, out var plan)) return new UserStudyPlanGiftResp { Result = ResultCode.ConfigError, PlanId = req.PlanId };
        // A missing GiftInfo becomes an empty list, which the next check refuses. Distinct makes a
        // prize named twice count once.
        var asked = req.GiftInfo?.Award.Distinct().ToList() ?? [];
        // One bad id refuses the whole request. The PlanPrizes check also protects the indexer
        // lookups below, which would throw on a missing row.
        if (asked.Count == 0 || asked.Any(id => !plan.PrizesIdArr.Contains(id) || !tables.PlanPrizes.ContainsKey(id)))
            return new UserStudyPlanGiftResp { Result = ResultCode.ProtocParaExcption, PlanId = req.PlanId };

        // Prizes already claimed skip the checks below, so repeating a claim answers success even
        // if the membership has lapsed since.
        var claimed = plans.ClaimedPrizes(userId, plan.Id);
        var tasksDone = TasksDone(userId, plan);
        var tier = entitlements.Of(userId).Tier;
        // This loop only checks. Granting waits for the second loop, so a refusal on the last
        // prize leaves none of the earlier ones handed out.
        foreach (var prize in asked.Where(id => !claimed.Contains(id)).Select(id => tables.PlanPrizes[id]))
        {
            // Phase is the number of finished tasks a prize needs: with Phase 3, two tasks done
            // answers Unlock and three passes.
            if (prize.Phase > tasksDone) return new UserStudyPlanGiftResp { Result = ResultCode.Unlock, PlanId = req.PlanId };
            // A Vip prize needs at least tier 1 even when its row has UnlockLevel 0; with
            // UnlockLevel 2, tier 1 is refused.
            if (prize.AskType == StudyingPlanPrizesAskType.Vip && tier < Math.Max(1, prize.UnlockLevel))
                return new UserStudyPlanGiftResp { Result = ResultCode.Unlock, PlanId = req.PlanId };
        }
        // Only prizes for which ClaimPrize returns true are granted. The query is lazy, so each
        // claim is recorded just before its own grant.
        foreach (var prize in asked.Where(id => plans.ClaimPrize(userId, plan.Id, id)).Select(id => tables.PlanPrizes[id])) Grant(userId, prize);
        return new UserStudyPlanGiftResp { Result = ResultCode.Success, StateInfo = StateOf(userId, plan.Id), ResultInfo = PrizesOf(userId, plan.Id), PlanId = plan.Id };
    });

    /// <summary>
    /// Cards, jigsaws and planet objects take their ids from PrizesIdArr, while Artifact and Quartz
    /// use Count. PrizesOf repeats this mapping for the reply, so a new prize type has to be added
    /// to both.
    /// </summary>
    private void Grant(long userId, StudyingPlanPrizes prize)
    {
        switch (prize.PrizeType)
        {
            case StudyingPlanPrizesType.Card:
                foreach (var id in prize.PrizesIdArr) learning.AddCard(userId, id, fromPlan: true);
                break;
            case StudyingPlanPrizesType.Jigsaw:
                foreach (var id in prize.PrizesIdArr) learning.AddFragment(userId, id, fromPlan: true);
                break;
            case StudyingPlanPrizesType.Artifact:
                accounts.Add(userId, shensheng: prize.Count);
                break;
            case StudyingPlanPrizesType.Quartz:
                accounts.Add(userId, jiejing: prize.Count);
                break;
            case StudyingPlanPrizesType.PlanetObject:
                foreach (var id in prize.PrizesIdArr) plans.UnlockGood(userId, id);
                break;
        }
    }

    // How many of the plan's tasks have reached their highest count.
    private int TasksDone(long userId, StudyingPlan plan) => plan.TasksIdArr.Count(id =>
        tables.PlanTasks.TryGetValue(id, out var task) && plans.Marks(userId, plan.Id, KindOf(task.Type)).Count >= task.MaxCount);

    /// <summary>
    /// A type other than Share or Study falls to sign-in, so TasksDone measures such a task's
    /// MaxCount against the sign-in marks.
    /// </summary>
    private static int KindOf(StudyingPlanTasksType type) => type switch
    {
        StudyingPlanTasksType.Share => StudyPlans.Share,
        StudyingPlanTasksType.Study => StudyPlans.Study,
        _ => StudyPlans.SignIn,
    };

    /// <summary>
    /// Carries the marks without a day filter, unlike the Mark reply, which covers today only.
    /// </summary>
    private PlanStateInfo StateOf(long userId, int planId)
    {
        var state = new PlanStateInfo { PlanId = planId };
        state.ClickDay.Add(plans.Marks(userId, planId, StudyPlans.SignIn));
        state.StudyNum.Add(plans.Marks(userId, planId, StudyPlans.Study));
        state.ShareNum.Add(plans.Marks(userId, planId, StudyPlans.Share));
        return state;
    }

    // What the plan's claimed prizes brought.
    private PlanResultInfo PrizesOf(long userId, int planId)
    {
        var info = new PlanResultInfo { PlanId = planId };
        // A claimed prize whose row is no longer in the tables comes back as null and OfType drops
        // it, so the reply leaves it out rather than failing.
        foreach (var prize in plans.ClaimedPrizes(userId, planId).Select(id => tables.PlanPrizes.GetValueOrDefault(id)).OfType<StudyingPlanPrizes>())
        {
            info.Award.Add(prize.Id);
            switch (prize.PrizeType)
            {
                case StudyingPlanPrizesType.Card: info.Card.Add(prize.PrizesIdArr); break;
                case StudyingPlanPrizesType.Jigsaw: info.SuiId.Add(prize.PrizesIdArr); break;
                // Amounts add up over the claimed prizes: two Artifact prizes with Count 10 and 20
                // report 30.
                case StudyingPlanPrizesType.Artifact: info.Shenshengnengliang += prize.Count; break;
                case StudyingPlanPrizesType.Quartz: info.Jiejing += prize.Count; break;
                case StudyingPlanPrizesType.PlanetObject: info.Goods.Add(prize.PrizesIdArr); break;
            }
        }
        return info;
    }
}
