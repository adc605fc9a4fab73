/*
 * Answers the requests for a project-class account and for the completion certificate and its
 * name. Register ties each operation to a private method, which gets the user id from the context
 * and builds the whole reply. The account is worked out from a start time held by learning and the
 * clock, while the certificate level follows from how many courses the user has recorded. Rename
 * sets the name that Certificate prefers over the child's nickname.
 */
using System.Globalization;
using LocalServer.Rules;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The class-completion certificate with the name on it, and the project-class accounts.
internal sealed class ClassHandlers(GameTables tables, Entitlements entitlements, Learning learning, Children children, TimeProvider time) : IOpHandlerGroup
{
    private const long DayMs = 86_400_000;

    public void Register(OpTable table)
    {
        table.Change<UserPblClassAccountReq, UserPblClassAccountResp>(OpCode.UserPblclassAccount, (context, req) => ClassAccount(context.UserId, req));
        table.Change<FinishClassCertificateReq, FinishClassCertificateResp>(OpCode.FinishClassCertificate, (context, _) => Certificate(context.UserId));
        table.Change<FinishClassNicknameReq, FinishClassNicknameResp>(OpCode.FinishClassNickname, (context, req) => Rename(context.UserId, req));
    }

    // A class unlocks one course a day from the day its account began; the official class is for members.
    private UserPblClassAccountResp ClassAccount(long userId, UserPblClassAccountReq req)
    {
        if (!Enum.IsDefined(req.Type)) return new UserPblClassAccountResp { Result = ResultCode.DataError };
        var official = req.Type == PblClassType.Official;
        // A user without membership gets Success with no Info, and returns before ClassStarted is
        // called for the official class.
        if (official && entitlements.Of(userId).Level == 0) return new UserPblClassAccountResp { Result = ResultCode.Success };

        // Read once, so that the start, the past seconds and the remaining seconds are all
        // measured from the same instant.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var started = learning.ClassStarted(userId, (int)req.Type, now);
        var total = tables.Courses.Count;
        // The first course is open at once, hence the + 1. Started 50 hours ago: 2 whole days have
        // passed, so 3 courses are open, the last one 2 hours ago (7200 s), and the next follows
        // in 22 hours (79200 s). The minimum is taken before the cast to int, which keeps the
        // result within the course count.
        var unlocked = (int)Math.Min(total, (now - started) / DayMs + 1);
        var previous = started + (unlocked - 1) * DayMs;
        var next = unlocked < total ? previous + DayMs : 0;
        return new UserPblClassAccountResp
        {
            Result = ResultCode.Success,
            Info = new UserPblClassAccount
            {
                Type = req.Type, ClassId = official ? 2 : 1, ClassName = official ? "正式课" : "体验课", Status = unlocked < total ? 1 : 2,
                UnlockedCourseNum = unlocked, PreUnlockTime = previous, PreUnlockPastSecond = (now - previous) / 1000,
                NextUnlockTime = next, NextUnlockRemainSecond = next == 0 ? 0 : (next - now) / 1000,
            },
        };
    }

    // Level 1 for half of the courses, level 2 for all of them; the ranking counts users with more.
    private FinishClassCertificateResp Certificate(long userId)
    {
        var done = learning.Courses(userId).Count;
        var total = tables.Courses.Count;
        // Doubling done avoids a rounded half: of 21 courses, 11 give Level1 (22 >= 21) and 10 do
        // not. Without total > 0 an empty course table would grant Level2, as 0 >= 0.
        var level = total > 0 && done >= total ? FinishClassReceiveType.Level2
            : total > 0 && done * 2 >= total ? FinishClassReceiveType.Level1
            : FinishClassReceiveType.Default;
        var (nickname, received) = learning.TakeCertificate(userId);
        return new FinishClassCertificateResp
        {
            Result = ResultCode.Success,
            Nickname = nickname.Length > 0 ? nickname : children.Find(userId)?.Nickname ?? "",
            Ranking = learning.UsersAhead(userId) + 1,
            Day = time.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            Level = level,
            IsReceived = received,
        };
    }

    private FinishClassNicknameResp Rename(long userId, FinishClassNicknameReq req)
    {
        if (req.Nickname.Trim().Length == 0 || !Limits.Fits(req.Nickname, Limits.Name))
            return new FinishClassNicknameResp { Result = ResultCode.ProtocParaExcption };
        learning.SetCertificateName(userId, req.Nickname.Trim());
        return new FinishClassNicknameResp { Result = ResultCode.Success, Flag = true };
    }
}
