/*
 * Signs users in as a visitor or by phone and hands out session tokens. Phone sign-in takes two
 * requests: PhoneCode issues a code and logs it, then Phone redeems that code and finds or creates
 * the user. Visitor needs one request, with the client's own code as the key to the user. Both
 * sign-ins ask the same per-client limit before they touch the users, and the WeChat requests
 * answer a fixed failure.
 */
using LocalServer.Storage;
using Microsoft.Extensions.Logging;
using Network;

namespace LocalServer.Api.Handlers;

// Visitor and phone sign-in. There is no text service here: the phone code goes to the log, where
// the person running the server reads it. WeChat is not reachable from a local server.
internal sealed class SignInHandlers(Users users, Sessions sessions, PhoneCodes codes, ClientLimits limits, ILogger<SignInHandlers> log) : IOpHandlerGroup
{
    public void Register(OpTable table)
    {
        table.Open<VisitorLoginReq, VisitorLoginResp>(OpCode.VisitorLogin, (context, req) => Visitor(context, req));
        table.Open<PhoneLoginCodeReq, PhoneLoginCodeResp>(OpCode.PhoneLoginCode, (context, req) => PhoneCode(context, req));
        table.Open<PhoneLoginReq, PhoneLoginResp>(OpCode.PhoneLogin, (context, req) => Phone(context, req));
        table.Open<WXLoginReq, WXLoginResp>(OpCode.Wxlogin, (_, _) => new WXLoginResp { Result = ResultCode.WechatOperateError });
        table.Open<WXTicketReq, WXTicketResp>(OpCode.WxTicket, (_, _) => new WXTicketResp { Result = ResultCode.WechatOperateError });
        table.Signed<WXBindReq, WXBindResp>(OpCode.Wxbind, (_, _) => new WXBindResp { Result = ResultCode.WechatOperateError });
    }

    private VisitorLoginResp Visitor(OpContext context, VisitorLoginReq req)
    {
        // An empty code is refused because it identifies no one. These checks run before the limit
        // is asked, so a malformed request never reaches it.
        if (req.Code.Length == 0) return new VisitorLoginResp { Result = ResultCode.ProtocParaLost };
        if (!Limits.Fits(req.Code, Limits.Code) || !Limits.Fits(req.Channel, Limits.Channel))
            return new VisitorLoginResp { Result = ResultCode.ProtocParaExcption };
        if (!SignInAllowed(context)) return new VisitorLoginResp { Result = ResultCode.TriggerOperateLock };

        var (user, isNew) = users.FindOrCreateVisitor(req.Code, req.Channel);
        return new VisitorLoginResp { Result = ResultCode.Success, IsNewPlayer = isNew, Token = sessions.Issue(user.Id), User = user.ToMessage() };
    }

    private PhoneLoginCodeResp PhoneCode(OpContext context, PhoneLoginCodeReq req)
    {
        // The check also protects the log line below: a valid phone has at least 5 characters, so
        // taking the last two cannot fail.
        if (!Limits.IsPhone(req.Phone)) return new PhoneLoginCodeResp { Result = ResultCode.ProtocParaExcption };
        // The limit looks at both the client and the phone, and it is asked before a code is
        // issued, so a refused request issues none.
        if (!limits.PhoneCode(context.Client, req.Phone))
        {
            log.LogWarning("Sign-in code refused: too many asked for");
            return new PhoneLoginCodeResp { Result = ResultCode.TriggerOperateLock };
        }

        var code = codes.Issue(req.Phone);
        // Only the end of the number is logged: 12345 appears as 45.
        log.LogInformation("Sign-in code for the phone ending {Ending}: {Code}", req.Phone[^2..], code);
        return new PhoneLoginCodeResp { Result = ResultCode.Success, State = true };
    }

    private PhoneLoginResp Phone(OpContext context, PhoneLoginReq req)
    {
        if (!Limits.IsPhone(req.Phone) || !Limits.Fits(req.Channel, Limits.Channel))
            return new PhoneLoginResp { Result = ResultCode.ProtocParaExcption };
        // The limit comes before Redeem, so attempts at a code fall under it as well.
        if (!SignInAllowed(context)) return new PhoneLoginResp { Result = ResultCode.TriggerOperateLock };
        // The code must be redeemed before the user is looked up, or a wrong code could still
        // create an account.
        if (!codes.Redeem(req.Phone, req.Code)) return new PhoneLoginResp { Result = ResultCode.DataError };

        var (user, isNew) = users.FindOrCreateByPhone(req.Phone, req.Channel);
        return new PhoneLoginResp
        {
            Result = ResultCode.Success, State = true, Token = sessions.Issue(user.Id), User = user.ToMessage(), IsNewPlayer = isNew,
        };
    }

    /// <summary>
    /// Shared by Visitor and Phone, so both draw on the same limit for a client. The warning names
    /// neither the client nor the phone.
    /// </summary>
    private bool SignInAllowed(OpContext context)
    {
        if (limits.SignIn(context.Client)) return true;
        log.LogWarning("Sign-in refused: too many from one client");
        return false;
    }
}
