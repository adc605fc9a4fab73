/*
 * Serves the signed-in user's data by joining several stores: the user row, the child record, the
 * account figures, the unlocked courses and the membership. The user id comes from the request
 * context, not from the message body, so a request reaches only its own user's records. Child
 * builds the same message whether it is asked for directly or pushed along with the user data.
 */
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// The signed-in user's profile, child record and account: its figures with the membership held.
internal sealed class UserHandlers(Users users, Children children, Accounts accounts, Learning learning, Entitlements entitlements) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Signed<UserDataReq, UserDataResp>(OpCode.UserData, (context, _) => UserData(context));
        table.Signed(OpCode.UserChild, context => Child(context.UserId));
        table.Signed<ChildEditReq, ChildEditResp>(OpCode.ChildEdit, (context, req) => EditChild(context.UserId, req));
        table.Signed<UserAccountReq, UserAccountResp>(OpCode.UserAccount, (context, _) => Account(context.UserId));
    }

    // The child record travels with the user data as a further message.
    private UserDataResp UserData(OpContext context)
    {
        // The lookup comes before the push, so an unknown user gets the error alone, without a
        // child message.
        if (users.Find(context.UserId) is not { } user) return new UserDataResp { Result = ResultCode.UserNonexist };
        context.Push(OpCode.UserChild, Child(user.Id));
        return new UserDataResp { Result = ResultCode.Success, User = user.ToMessage() };
    }

    /// <summary>
    /// Having no child record is not an error: the answer is Success with Child left unset.
    /// </summary>
    private UserChildResp Child(long userId) =>
        new() { Result = ResultCode.Success, Child = children.Find(userId)?.ToMessage() };

    private ChildEditResp EditChild(long userId, ChildEditReq req)
    {
        // A missing child answers ProtocParaLost, while one with values out of bounds answers
        // ProtocParaExcption below. Both return before anything is saved.
        if (req.Child is not { } child) return new ChildEditResp { Result = ResultCode.ProtocParaLost };
        if (!Limits.Fits(child.ChildNickname, Limits.Name) || !Limits.Fits(child.ChildBirthday, Limits.Name) ||
            !Limits.Fits(child.ChildStudentID, Limits.Name) || child.ChildGender is < 0 or > 2)
            return new ChildEditResp { Result = ResultCode.ProtocParaExcption };

        // The record is built from the request alone and nothing is merged from the stored one, so
        // a field the client leaves out reaches Save as its protobuf default.
        var record = new ChildRecord(child.ChildNickname, child.ChildGender, child.ChildBirthday, child.ChildStudentID);
        children.Save(userId, record);
        return new ChildEditResp { Result = ResultCode.Success, Child = record.ToMessage() };
    }

    // The figures the app's first screen and map show (crystals, energy, coins, the saved sky) and the
    // membership, which comes from paid orders and redeemed codes only.
    private UserAccountResp Account(long userId)
    {
        if (users.Find(userId) is not { } user) return new UserAccountResp { Result = ResultCode.UserNonexist };
        var f = accounts.Get(userId);
        var held = entitlements.Of(userId);
        // Wire gives the membership as the three fields clients read, the same ones the store page
        // sends.
        var (vipState, yearSign, unitSign) = held.Wire;
        return new UserAccountResp
        {
            Result = ResultCode.Success, Grade = f.Grade, GoldCoin = f.Jinbi, JiejingCount = f.Jiejing, ShenshengnengliangCount = f.Shensheng,
            VipState = vipState, YearSign = yearSign, UnitSign = unitSign, EndTime = held.EndTime, FootprintMain = user.FootprintMain, UnlockLevel = f.UnlockLevel, BgId = f.BgId,
            UnlockedCourseNum = learning.UnlockedCourses(userId).Count,
        };
    }
}
