/*
 * Follows a child's progress through the server: courses bring rewards, rewards feed puzzles, the
 * artifact and tasks, and a finished task opens a good. Each test signs in its own child, sends
 * operations through the helpers of LearningTestBase and reads the state back with separate list
 * or account requests. Many steps are sent twice, to show that a repeat neither pays nor counts
 * again. Amounts build on the 100 crystals a child starts with, so the order of calls within a
 * test matters.
 */
using Network;

namespace LocalServer.Tests.Learning;

public class CourseAndRewardTests : LearningTestBase
{
    [Fact]
    public async Task A_course_record_brings_its_rewards_once()
    {
        using var child = await SignedIn("course-1");
        // The same request is sent twice without naming a request id, so it is the stored course
        // that has to stop a second reward, not the recognition of a resend.
        var req = new CreateCourseInfoReq { CourseId = TestTables.FirstCourse, Card = { 1001, 1002 } };

        var first = await child.Call<CreateCourseInfoResp>(OpCode.CreateCourseInfo, req);
        var second = await child.Call<CreateCourseInfoResp>(OpCode.CreateCourseInfo, req);

        Assert.True(first.IsFirst);
        Assert.False(second.IsFirst);
        // The repeat returns the reward of the first record and differs only in IsFirst.
        Assert.Equal(first.Info, second.Info);
        Assert.Equal((TestTables.FirstCourse, 50, 10, 3001, 100), (first.Info.CourseId, first.Info.JiejingCount, first.Info.ShenshengnengliangCount, first.Info.SuiId, first.Info.JinbiCount));
        var courses = await child.Call<UserCourseInfoResp>(OpCode.CourseCardInfo, new UserCourseInfoReq());
        Assert.Equal(TestTables.FirstCourse, Assert.Single(courses.List).CourseId);
        // 150 is the starting 100 plus 50 from one record; had the repeat paid too, it would be
        // 200.
        Assert.Equal((TestTables.FirstCourse, 150, 10), (courses.LastCourseId, courses.JiejingCount, courses.ShenshengnengliangCount));
        var account = await Account(child);
        Assert.Equal((150, 10, 100L, 1), (account.JiejingCount, account.ShenshengnengliangCount, account.GoldCoin, account.UnlockedCourseNum));
        Assert.Equal([1001, 1002], (await child.Call<UserCardListResp>(OpCode.UserCardList, new UserCardListReq())).List);
        Assert.Equal([3001], (await child.Call<UserSuiListResp>(OpCode.UserSuiList, new UserSuiListReq())).UserSuiIdList);
    }

    [Theory]
    [InlineData(42, new[] { 1001 }, (int)ResultCode.ConfigError)]        // no such course
    [InlineData(10101, new[] { 1003 }, (int)ResultCode.ProtocParaExcption)] // a card of another course
    [InlineData(10101, new[] { 1001, 1001 }, (int)ResultCode.ProtocParaExcption)]
    public async Task A_course_record_with_foreign_cards_is_refused(int course, int[] cards, int expected)
    {
        // The code joins the course and the number of cards, which gives each row its own child:
        // 101011 for the one foreign card, 101012 for the doubled card.
        using var child = await SignedIn("course-bad-" + course + cards.Length);

        var refused = await child.Call<CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = course, Card = { cards } });

        Assert.Equal((ResultCode)expected, refused.Result);
        // A refusal must leave nothing behind: no course in the list, and the crystals still at
        // the starting 100.
        Assert.Empty((await child.Call<UserCourseInfoResp>(OpCode.CourseCardInfo, new UserCourseInfoReq())).List);
        Assert.Equal(100, await Crystals(child));
    }

    [Fact]
    public async Task Sharing_courses_and_the_update_notice()
    {
        using var child = await SignedIn("share-course");

        var unlock = await child.Call<ShareUnlockCourseResp>(OpCode.ShareUnlockCourse, new ShareUnlockCourseReq { CourseId = TestTables.SecondCourse });
        var unlockAgain = await child.Call<ShareUnlockCourseResp>(OpCode.ShareUnlockCourse, new ShareUnlockCourseReq { CourseId = TestTables.SecondCourse });
        var share = await child.Call<CourseShareResp>(OpCode.CourseShare, new CourseShareReq { CourseId = TestTables.FirstCourse });
        var shareAgain = await child.Call<CourseShareResp>(OpCode.CourseShare, new CourseShareReq { CourseId = TestTables.FirstCourse });
        var notice = await child.Call<CourseUpdateNoticeResp>(OpCode.CourseUpdateNotice, new CourseUpdateNoticeReq());
        var receive = await child.Call<CourseReceiveDaysResp>(OpCode.CourseReceiveDays, new CourseReceiveDaysReq { ToReceiveDays = 3 });

        // Unlocking the same course again answers with the same count, so the number stays at 1.
        Assert.Equal((true, 1, 1), (unlock.State, unlock.UnlockedCourseNum, unlockAgain.UnlockedCourseNum));
        // Flag is true only for the first share of the course.
        Assert.Equal((true, false), (share.Flag, shareAgain.Flag));
        Assert.Equal((ResultCode.Success, CourseUpdateNoticeUserType.Default, false), (notice.Result, notice.UserType, notice.NoticeFlag));
        Assert.Equal((ResultCode.DataError, 0), (receive.Result, receive.Days)); // no days are waiting
    }

    [Fact]
    public async Task Waiting_days_are_received_once()
    {
        using var child = await SignedIn("days-1");
        // The UPDATE below changes only rows that already exist, so the child's figures have to be
        // stored before it runs.
        await Account(child);
        // Waiting days are written straight into the database. With pooling off, disposing the
        // connection really closes it, and no handle on the file stays behind. The UPDATE has no
        // WHERE clause, which is fine while this child is the only one.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            db.Open();
            LocalServer.Storage.SqlExtensions.Execute(db, "UPDATE figures SET days_to_receive = 3");
        }

        // Of the three waiting days two are taken. The resend carries the same id 3 and must get
        // the first answer back without taking more.
        var taken = await child.Call<CourseReceiveDaysResp>(OpCode.CourseReceiveDays, new CourseReceiveDaysReq { ToReceiveDays = 2 }, requestId: 3);
        var resent = await child.Call<CourseReceiveDaysResp>(OpCode.CourseReceiveDays, new CourseReceiveDaysReq { ToReceiveDays = 2 }, requestId: 3);
        // Without the id this is a new request, and it asks for two days when only one is left.
        var tooMany = await child.Call<CourseReceiveDaysResp>(OpCode.CourseReceiveDays, new CourseReceiveDaysReq { ToReceiveDays = 2 });
        var notice = await child.Call<CourseUpdateNoticeResp>(OpCode.CourseUpdateNotice, new CourseUpdateNoticeReq());

        Assert.Equal((ResultCode.Success, 2), (taken.Result, taken.Days));
        Assert.Equal(taken, resent);
        // The refusal still reports the two days received so far, where a child who never took any
        // gets 0.
        Assert.Equal((ResultCode.DataError, 2), (tooMany.Result, tooMany.Days));
        // 3 waiting less 2 taken leaves 1 to receive; a resend that ran again would have upset
        // both numbers.
        Assert.Equal((true, 1, 2), (notice.NoticeFlag, notice.ToReceiveDays, notice.ReceivedDays));
    }

    [Fact]
    public async Task Read_marks_puzzles_and_the_artifact()
    {
        using var child = await SignedIn("collect-1");
        // The later steps live on this course's rewards: card 1001, piece 3001 and the 10
        // Shenshengnengliang spent on the artifact.
        await Learn(child, TestTables.FirstCourse, 1001);

        var mark = await child.Call<SignReadResp>(OpCode.SignRead, new SignReadReq { Type = SignReadType.CourseCard, Id = 1001 });
        var markAgain = await child.Call<SignReadResp>(OpCode.SignRead, new SignReadReq { Type = SignReadType.CourseCard, Id = 1001 });
        await child.Call<SignReadResp>(OpCode.SignRead, new SignReadReq { Type = SignReadType.CourseSui, Id = 3001 });
        await child.Call<SignReadResp>(OpCode.SignRead, new SignReadReq { Type = SignReadType.PlanetsGoog, Id = 301 });
        // A second mark changes nothing, which Flag false tells, but the answer still names the
        // type and id.
        Assert.Equal((true, false, SignReadType.CourseCard, 1001), (mark.Flag, markAgain.Flag, markAgain.Type, markAgain.Id));
        Assert.Equal([1001], (await child.Call<UserCardListResp>(OpCode.UserCardList, new UserCardListReq())).ReadList);
        Assert.Equal([3001], (await child.Call<UserSuiListResp>(OpCode.UserSuiList, new UserSuiListReq())).UserSuiIdReadList);
        // Read marks are kept by type and come back in different answers: cards with the card
        // list, pieces with the piece list, goods with the planet's map.
        Assert.Equal([301], (await Map(child, await Home(child))).ReadList);

        // Piece 3002 does not come with FirstCourse, so the child does not own it and the puzzle
        // is refused. The same chapter with 3001 is stored.
        var foreign = await child.Call<PintuInfoCreateResp>(OpCode.PintuInfoCreate, new PintuInfoCreateReq { PintuInfo = new PintuInfo { ChapterId = 1, SuiIdList = { 3002 } } });
        var own = await child.Call<PintuInfoCreateResp>(OpCode.PintuInfoCreate, new PintuInfoCreateReq { PintuInfo = new PintuInfo { ChapterId = 1, SuiIdList = { 3001 }, IsComplete = 1 } });
        Assert.Equal((ResultCode.DataError, ResultCode.Success), (foreign.Result, own.Result));
        var artifact = await child.Call<UserArtifactListResp>(OpCode.UserArtifactList, new UserArtifactListReq());
        Assert.Equal(new PintuInfo { ChapterId = 1, SuiIdList = { 3001 }, IsComplete = 1 }, Assert.Single(artifact.PintuList));
        Assert.Equal(new ArtifactInfo { ArtifactLevel = 10 }, artifact.ArtifactInfo);

        // The child holds 10, so 11 is more than can be paid. This must cost nothing, or the
        // upgrade by 6 that follows would fail as well.
        var tooMuch = await child.Call<UserArtifactUpGradeResp>(OpCode.UserArtifactUpgrade, new UserArtifactUpGradeReq { Shenshengnengliang = 11 });
        var upgrade = await child.Call<UserArtifactUpGradeResp>(OpCode.UserArtifactUpgrade, new UserArtifactUpGradeReq { Shenshengnengliang = 6 }, requestId: 9);
        var resent = await child.Call<UserArtifactUpGradeResp>(OpCode.UserArtifactUpgrade, new UserArtifactUpGradeReq { Shenshengnengliang = 6 }, requestId: 9);
        Assert.Equal(ResultCode.LessCurrency, tooMuch.Result);
        // Spending 6 lifts the artifact from its starting level 10 to 11.
        Assert.Equal(new ArtifactInfo { ArtifactLevel = 11, ArtifactShenshengnengliang = 6 }, upgrade.ArtifactInfo);
        Assert.Equal(upgrade, resent);
        // 10 - 6 = 4: neither the refused request nor the resend with id 9 was charged.
        Assert.Equal(4, (await Account(child)).ShenshengnengliangCount);
    }

    [Fact]
    public async Task A_task_is_finished_once_and_only_when_its_progress_reaches_its_demand()
    {
        using var child = await SignedIn("task-1");
        // No card has been learned yet, so the task is refused and must not appear in the task
        // list.
        var early = await child.Call<FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = TestTables.CardTask });
        Assert.Equal(ResultCode.Unlock, early.Result);
        Assert.Empty((await child.Call<UserTaskListResp>(OpCode.UserTaskList, new UserTaskListReq())).TaskList);

        await Learn(child, TestTables.FirstCourse, 1001, 1002);
        var progress = await child.Call<UserTaskListResp>(OpCode.UserTaskList, new UserTaskListReq());
        // Progress is worked out from what the child holds: two cards, the artifact at its
        // starting level 10, and the one piece the course brought.
        Assert.Equal((2, 10, 1), (progress.CardNum, progress.ArtifactLevel, progress.PintuNum));

        var done = await child.Call<FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = TestTables.CardTask });
        // Finishing a task again also answers Success, but the list below holds it only once.
        var again = await child.Call<FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = TestTables.CardTask });
        var pieces = await child.Call<FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = TestTables.PieceTask });
        // The artifact is still at level 10, which does not meet this task's demand, so the answer
        // is Unlock. Task 99 is not in the tables at all and gives ConfigError.
        var artifact = await child.Call<FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = TestTables.ArtifactTask });
        var unknown = await child.Call<FinishTaskResp>(OpCode.FinishTask, new FinishTaskReq { TaskId = 99 });

        Assert.Equal((ResultCode.Success, ResultCode.Success, ResultCode.Success), (done.Result, again.Result, pieces.Result));
        Assert.Equal((ResultCode.Unlock, ResultCode.ConfigError), (artifact.Result, unknown.Result));
        Assert.Equal([TestTables.CardTask, TestTables.PieceTask], (await child.Call<UserTaskListResp>(OpCode.UserTaskList, new UserTaskListReq())).TaskList);
        // A finished task shows its effect here: the same good is refused with Unlock for a child
        // who has finished none.
        Assert.Equal(ResultCode.Success, (await Place(child, await Home(child), TestTables.TaskGood, 0, 0)).Result);
    }
}
