/*
 * Records how far a user has come in the tutorials and which sub-systems are open, and reads both
 * back. Each request is one step: the setters validate the value and store it, and the readers
 * turn stored numbers into message enums. Progress holds the footprints by type and the
 * sub-systems, while the main footprint is kept on the user through Users.
 */
using Config;
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// Tutorial footprints, the main tutorial footprint and the opened sub-systems.
internal sealed class ProgressHandlers(Users users, Progress progress) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Signed<UserTutorialRefreshReq, UserTutorialRefreshResp>(OpCode.UserTutorialRefresh, (context, req) => Refresh(context.UserId, req));
        table.Signed<UserTutorialReq, UserTutorialResp>(OpCode.UserTutorial, (context, _) => Tutorials(context.UserId));
        table.Signed<TutorialCreateReq, TutorialCreateResp>(OpCode.TutorialCreate, (context, req) => CreateTutorial(context.UserId, req));
        table.Signed(OpCode.UserSubSystem, context => SubSystems(context.UserId));
        table.Signed<SubSystemCreateReq, SubSystemCreateResp>(OpCode.SubSystemCreate, (context, req) => CreateSubSystem(context.UserId, req));
    }

    private UserTutorialRefreshResp Refresh(long userId, UserTutorialRefreshReq req)
    {
        // An enum field can arrive with a number that has no member, so it is checked before it is
        // stored. Footprint 0 is accepted, only negative values are refused.
        if (!Enum.IsDefined(req.Type) || req.Footprint < 0) return new UserTutorialRefreshResp { Result = ResultCode.DataError };
        progress.SetTutorial(userId, (int)req.Type, req.Footprint);
        return new UserTutorialRefreshResp { Result = ResultCode.Success };
    }

    private UserTutorialResp Tutorials(long userId)
    {
        var reply = new UserTutorialResp { Result = ResultCode.Success };
        // Types are stored as plain numbers and cast back here, so renumbering the enum would
        // change the meaning of saved rows.
        reply.TutorialList.Add(progress.Tutorials(userId).Select(t => new TutorialInfo { Type = (TutorialType)t.Type, Footprint = t.Footprint }));
        return reply;
    }

    private TutorialCreateResp CreateTutorial(long userId, TutorialCreateReq req)
    {
        // The main footprint has no type, so its sign is the only thing to check.
        if (req.FootprintMain < 0) return new TutorialCreateResp { Result = ResultCode.DataError };
        users.SetFootprintMain(userId, req.FootprintMain);
        return new TutorialCreateResp { Result = ResultCode.Success };
    }

    private UserSubSystemResp SubSystems(long userId)
    {
        var reply = new UserSubSystemResp { Result = ResultCode.Success };
        reply.TypeList.Add(progress.SubSystems(userId).Select(t => (SubSystemType)t));
        return reply;
    }

    private SubSystemCreateResp CreateSubSystem(long userId, SubSystemCreateReq req)
    {
        // Only defined types are stored, which lets SubSystems cast the numbers back without
        // checking them.
        if (!Enum.IsDefined(req.Type)) return new SubSystemCreateResp { Result = ResultCode.DataError };
        progress.AddSubSystem(userId, (int)req.Type);
        return new SubSystemCreateResp { Result = ResultCode.Success };
    }
}
