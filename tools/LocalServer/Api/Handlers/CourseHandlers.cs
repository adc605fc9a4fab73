/*
 * Records finished courses with their rewards, registers shares, and reports or takes the days a
 * user has waiting. Register maps each operation to a private method. Course ids are looked up in
 * the game tables before anything is written, and reward amounts come from the course's row rather
 * than from the request. CreateCourse and ReceiveDays wrap their check and their writes in one
 * transaction, so that a reward or a day is not given on an outdated check.
 */
using LocalServer.Rules;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// Course records with their rewards, sharing a course, and the course-update notice.
internal sealed class CourseHandlers(GameTables tables, Accounts accounts, Learning learning, Entitlements entitlements, ServerDatabase database, TimeProvider time) : IOpHandlerGroup
{
    /// <summary>
    /// The two kinds of share handed to AddShare: the first counts towards unlocked courses, the
    /// second is kept by day.
    /// </summary>
    private const int ShareToUnlock = 0, Shared = 1;

    public void Register(OpTable table)
    {
        table.Signed<UserCourseInfoReq, UserCourseInfoResp>(OpCode.CourseCardInfo, (context, _) => Courses(context.UserId));
        table.Change<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, (context, req) => CreateCourse(context.UserId, req));
        table.Change<ShareUnlockCourseReq, ShareUnlockCourseResp>(OpCode.ShareUnlockCourse, (context, req) => ShareToUnlockCourse(context.UserId, req));
        table.Change<CourseShareReq, CourseShareResp>(OpCode.CourseShare, (context, req) => ShareCourse(context.UserId, req));
        table.Signed<CourseUpdateNoticeReq, CourseUpdateNoticeResp>(OpCode.CourseUpdateNotice, (context, _) => Notice(context.UserId));
        table.Change<CourseReceiveDaysReq, CourseReceiveDaysResp>(OpCode.CourseReceiveDays, (context, req) => ReceiveDays(context.UserId, req));
    }

    private UserCourseInfoResp Courses(long userId)
    {
        var figures = accounts.Get(userId);
        // The last record supplies LastCourseId, so the reply relies on the order in which Courses
        // returns them; with no records the id is 0.
        var records = learning.Courses(userId);
        var reply = new UserCourseInfoResp
        {
            Result = ResultCode.Success,
            LastCourseId = records.LastOrDefault()?.CourseId ?? 0,
            JiejingCount = figures.Jiejing,
            ShenshengnengliangCount = figures.Shensheng,
        };
        reply.List.Add(records.Select(ToMessage));
        return reply;
    }

    // A course is recorded once: its rewards come with the first record, a second call answers that record.
    private CreateCourseInfoResp CreateCourse(long userId, CreateCourseInfoReq req)
    {
        if (!tables.Courses.TryGetValue(req.CourseId, out var course)) return new CreateCourseInfoResp { Result = ResultCode.ConfigError };
        // A 0 in the table marks an empty card slot. For slots 11, 12 and 0 the request may name
        // 11, 12, both or none; 0 itself, a card of another course or 11 twice is refused.
        int[] courseCards = [.. new[] { course.CardId1, course.CardId2, course.CardId3 }.Where(id => id != 0)];
        if (req.Card.Any(id => !courseCards.Contains(id)) || req.Card.Distinct().Count() != req.Card.Count)
            return new CreateCourseInfoResp { Result = ResultCode.ProtocParaExcption };

        // The lookup, the record and the rewards belong together: a record kept without its
        // rewards would send the next call into the known branch, and the rewards would never be
        // given.
        return database.Transaction(() =>
        {
            if (learning.Course(userId, req.CourseId) is { } known)
                return new CreateCourseInfoResp { Result = ResultCode.Success, Info = ToMessage(known), IsFirst = false };

            // The record is passed with id 0, and the reply is built from the one AddCourse
            // returns.
            var record = learning.AddCourse(userId, new CourseRecord(0, course.Id, [.. req.Card], course.JiejingCount,
                course.ShenshengnengliangCount, course.SuiId, course.JinbiCount));
            accounts.Add(userId, course.JiejingCount, course.ShenshengnengliangCount, course.JinbiCount);
            foreach (var card in req.Card) learning.AddCard(userId, card, fromPlan: false);
            // A SuiId of 0 means that the course has no fragment to give.
            if (course.SuiId != 0) learning.AddFragment(userId, course.SuiId, fromPlan: false);
            return new CreateCourseInfoResp { Result = ResultCode.Success, Info = ToMessage(record), IsFirst = true };
        });
    }

    private ShareUnlockCourseResp ShareToUnlockCourse(long userId, ShareUnlockCourseReq req)
    {
        if (!tables.Courses.ContainsKey(req.CourseId)) return new ShareUnlockCourseResp { Result = ResultCode.ConfigError };
        // The fixed day 0 keeps the date out of this kind of share. The count in the reply is read
        // after this call, so it takes the new share into account.
        learning.AddShare(userId, req.CourseId, ShareToUnlock, day: 0);
        return new ShareUnlockCourseResp { Result = ResultCode.Success, State = true, UnlockedCourseNum = learning.SharedCourseCount(userId, ShareToUnlock) };
    }

    // flag: the first share of this course today.
    private CourseShareResp ShareCourse(long userId, CourseShareReq req)
    {
        if (!tables.Courses.ContainsKey(req.CourseId)) return new CourseShareResp { Result = ResultCode.ConfigError };
        // Today's day number goes with the share, which makes the flag a daily one.
        return new CourseShareResp { Result = ResultCode.Success, Flag = learning.AddShare(userId, req.CourseId, Shared, Days.Today(time)) };
    }

    private CourseUpdateNoticeResp Notice(long userId)
    {
        var f = accounts.Get(userId);
        var level = entitlements.Of(userId).Level;
        // The test for a positive level must stay last: placed earlier, it would also catch a
        // higher membership and report it as Month.
        var kind = level == Membership.Permanent ? CourseUpdateNoticeUserType.Permanent
            : level == Membership.Year ? CourseUpdateNoticeUserType.YearCard
            : level > 0 ? CourseUpdateNoticeUserType.Month
            : CourseUpdateNoticeUserType.Default;
        return new CourseUpdateNoticeResp
        {
            Result = ResultCode.Success, UserType = kind, NoticeFlag = f.DaysToReceive > 0, ToReceiveDays = f.DaysToReceive, ReceivedDays = f.DaysReceived,
        };
    }

    // Takes days that are waiting to be received; never more than wait.
    private CourseReceiveDaysResp ReceiveDays(long userId, CourseReceiveDaysReq req) => database.Transaction(() =>
    {
        // These figures are from before the change. With 5 days waiting and 10 received, a request
        // for 3 answers 13, and one for 6 is refused with the unchanged 10.
        var f = accounts.Get(userId);
        if (req.ToReceiveDays <= 0 || req.ToReceiveDays > f.DaysToReceive)
            return new CourseReceiveDaysResp { Result = ResultCode.DataError, Days = f.DaysReceived };
        accounts.ReceiveDays(userId, req.ToReceiveDays);
        return new CourseReceiveDaysResp { Result = ResultCode.Success, Days = f.DaysReceived + req.ToReceiveDays };
    });

    private static CourseInfo ToMessage(CourseRecord r)
    {
        var info = new CourseInfo
        {
            Id = (int)r.Id, CourseId = r.CourseId, JiejingCount = r.Jiejing, ShenshengnengliangCount = r.Shensheng, SuiId = r.SuiId, JinbiCount = r.Jinbi,
        };
        info.Card.Add(r.Cards);
        return info;
    }
}
