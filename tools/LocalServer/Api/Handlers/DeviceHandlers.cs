/*
 * Answers the version query, the device reports and the feature-switch request, and takes in user
 * feedback. Only feedback reaches a store; the other replies are built on the spot from the
 * constructor's version number, the request or a bare Success.
 */
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

// What the device reports about itself, the feature switches, feedback and the version number.
internal sealed class DeviceHandlers(Feedback feedback, int serverVersion) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Open<VersionReq, VersionResp>(OpCode.Versions, (_, _) => new VersionResp { Result = ResultCode.Success, Version = serverVersion });
        table.Signed<UserSystemRefreshReq, UserSystemRefreshResp>(OpCode.UserSystemRefresh, (_, _) => new UserSystemRefreshResp { Result = ResultCode.Success });
        // The platform is echoed from the request; the token is not used here.
        table.Signed<UserDeviceTokenReq, UserDeviceTokenResp>(OpCode.UserDeviceToken, (_, req) => new UserDeviceTokenResp { Result = ResultCode.Success, Platform = req.Platform });
        table.Signed<AppSwitchReq, AppSwitchResp>(OpCode.AppSwitch, (_, _) => new AppSwitchResp { Result = ResultCode.Success });
        table.Signed<FeedBackReq, FeedBackResp>(OpCode.FeedBack, (context, req) => Feedback(context.UserId, req));
    }

    private FeedBackResp Feedback(long userId, FeedBackReq req)
    {
        // Empty text counts as a lost parameter and text over the limit as an invalid one; neither
        // is added.
        if (req.Content.Length == 0) return new FeedBackResp { Result = ResultCode.ProtocParaLost };
        if (!Limits.Fits(req.Content, Limits.Feedback)) return new FeedBackResp { Result = ResultCode.ProtocParaExcption };
        feedback.Add(userId, req.Content);
        return new FeedBackResp { Result = ResultCode.Success };
    }
}
