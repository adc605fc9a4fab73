/*
 * Covers what depends on the calendar or on membership: study plan marks and prizes, the class
 * certificate, and the class that opens courses day by day. The tests move the server's clock with
 * Time.Advance instead of waiting, so the order of marks, advances and requests decides the
 * result. State is read back through other operations, such as the planet map or the plan state,
 * to show that a prize was really stored. The children here hold no membership, which is why the
 * member prize and the official class stay closed to them.
 */
using Network;

namespace LocalServer.Tests.Learning;

public class PlanAndClassTests : LearningTestBase
{
    [Fact]
    public async Task Study_plan_marks_count_once_a_day_and_a_prize_is_won_once_its_tasks_are_done()
    {
        using var child = await SignedIn("plan-1");
        // One request for prize 1, used before it is due, when it is due and once more after it
        // was won.
        var gift = new UserStudyPlanGiftReq { PlanId = 1, GiftInfo = new PlanResultInfo { Award = { 1 } } };

        var mark = await child.Call<UserStudyPlanResp>(OpCode.UserStudyPlan, new UserStudyPlanReq { PlanId = 1, ClickDay = true });
        // A second mark on the same day is accepted but adds nothing, so the gift asked for next
        // is still refused with Unlock.
        await child.Call<UserStudyPlanResp>(OpCode.UserStudyPlan, new UserStudyPlanReq { PlanId = 1, ClickDay = true });
        Assert.Equal((ResultCode.Success, true, false, 1), (mark.Result, mark.ClickDay, mark.Share, mark.PlanId));
        Assert.Equal(ResultCode.Unlock, (await child.Call<UserStudyPlanGiftResp>(OpCode.UserStudyPlanGift, gift)).Result);

        // The next mark falls on a new day and brings the count to the two days the prize needs.
        Time.Advance(TimeSpan.FromDays(1));
        await child.Call<UserStudyPlanResp>(OpCode.UserStudyPlan, new UserStudyPlanReq { PlanId = 1, ClickDay = true });
        var won = await child.Call<UserStudyPlanGiftResp>(OpCode.UserStudyPlanGift, gift);
        var again = await child.Call<UserStudyPlanGiftResp>(OpCode.UserStudyPlanGift, gift);

        Assert.Equal(ResultCode.Success, won.Result);
        Assert.Equal(2, won.StateInfo.ClickDay.Count);
        Assert.Equal([TestTables.PlanGood], won.ResultInfo.Goods);
        // Asking again for a prize already won gives the same answer and no error.
        Assert.Equal(won, again);
        Assert.Equal([TestTables.PlanGood], (await Map(child, await Home(child))).StudyPlanGoods);
        // Winning the prize is what opens the good; without it, placing PlanGood answers Unlock.
        Assert.Equal(ResultCode.Success, (await Place(child, await Home(child), TestTables.PlanGood, 0, 0)).Result);

        var state = await child.Call<UserStudyPlanStateResp>(OpCode.UserStudyPlanState, new UserStudyPlanStateReq { PlanId = { 1 } });
        Assert.Equal([1], state.PlanId);
        Assert.Equal(won.StateInfo, Assert.Single(state.StateInfo));
        Assert.Equal(won.ResultInfo, Assert.Single(state.ResultInfo));
    }

    [Theory]
    [InlineData(2, 1)]   // the member prize, for a non-member
    [InlineData(9, 2)]   // not a prize of the plan
    [InlineData(0, 2)]   // no prize named
    public async Task A_gift_that_is_not_due_grants_nothing(int award, int expected)
    {
        using var child = await SignedIn("plan-bad-" + award);
        // The loop header moves the clock a day after each mark, so the marks fall on two
        // different days. The day tasks are then done, and a refusal must come from the prize
        // itself.
        for (var day = 0; day < 2; day++, Time.Advance(TimeSpan.FromDays(1)))
            await child.Call<UserStudyPlanResp>(OpCode.UserStudyPlan, new UserStudyPlanReq { PlanId = 1, ClickDay = true });
        // The request claims 999 crystals for itself. The balance below stays at 100, so an amount
        // named by the client is not paid out.
        var gift = new UserStudyPlanGiftReq { PlanId = 1, GiftInfo = new PlanResultInfo { Jiejing = 999 } };
        if (award != 0) gift.GiftInfo.Award.Add(award);

        var refused = await child.Call<UserStudyPlanGiftResp>(OpCode.UserStudyPlanGift, gift);

        // The number in the row is a shorthand of this test, not a ResultCode: 1 means Unlock,
        // anything else ProtocParaExcption.
        Assert.Equal(expected == 1 ? ResultCode.Unlock : ResultCode.ProtocParaExcption, refused.Result);
        Assert.Equal(100, await Crystals(child));
    }

    [Fact]
    public async Task The_certificate_is_received_once_and_carries_the_chosen_name()
    {
        using var child = await SignedIn("cert-1");
        // Both courses are learned without cards, which a course record allows.
        await Learn(child, TestTables.FirstCourse);
        await Learn(child, TestTables.SecondCourse);

        var named = await child.Call<FinishClassNicknameResp>(OpCode.FinishClassNickname, new FinishClassNicknameReq { Nickname = "小星" });
        // Forty characters are too many. The certificate asked for next still carries the first
        // name, so the refused one did not replace it.
        var tooLong = await child.Call<FinishClassNicknameResp>(OpCode.FinishClassNickname, new FinishClassNicknameReq { Nickname = new string('星', 40) });
        var first = await child.Call<FinishClassCertificateResp>(OpCode.FinishClassCertificate, new FinishClassCertificateReq());
        var second = await child.Call<FinishClassCertificateResp>(OpCode.FinishClassCertificate, new FinishClassCertificateReq());

        Assert.Equal((true, ResultCode.ProtocParaExcption), (named.Flag, tooLong.Result));
        // IsReceived tells whether the certificate had been received before this request, so it is
        // false on the first and true on the second.
        Assert.Equal(("小星", 1, "2026-06-01", FinishClassReceiveType.Level1, false), (first.Nickname, first.Ranking, first.Day, first.Level, first.IsReceived));
        Assert.True(second.IsReceived);
        // The nickname is the child's own text and must not reach the log.
        Assert.DoesNotContain("小星", Log.All);
    }

    [Fact]
    public async Task The_experience_class_unlocks_a_course_a_day_and_the_official_one_is_for_members()
    {
        using var child = await SignedIn("class-1");

        // The first request starts the class: one course is open and a full day, 86,400 seconds,
        // remains until the next.
        var today = await child.Call<UserPblClassAccountResp>(OpCode.UserPblclassAccount, new UserPblClassAccountReq());
        // 30 hours are one full day and 6 hours. The day opens the second course, 6 hours have
        // passed since then, and 24 - 6 = 18 remain.
        Time.Advance(TimeSpan.FromHours(30));
        var later = await child.Call<UserPblClassAccountResp>(OpCode.UserPblclassAccount, new UserPblClassAccountReq());
        var official = await child.Call<UserPblClassAccountResp>(OpCode.UserPblclassAccount, new UserPblClassAccountReq { Type = PblClassType.Official });

        Assert.Equal((1, 86_400L), (today.Info.UnlockedCourseNum, today.Info.NextUnlockRemainSecond));
        Assert.Equal((2, 6 * 3600L, 18 * 3600L), (later.Info.UnlockedCourseNum, later.Info.PreUnlockPastSecond, later.Info.NextUnlockRemainSecond));
        // The unlock times are in milliseconds, so a day is 86,400,000 here, while the passed and
        // remaining times above are in seconds.
        Assert.Equal(later.Info.PreUnlockTime + 86_400_000, later.Info.NextUnlockTime);
        Assert.Equal(ResultCode.Success, official.Result);
        // For a non-member the official class is no error: the answer is Success with no Info, and
        // a caller has to check for null.
        Assert.Null(official.Info);
    }
}
