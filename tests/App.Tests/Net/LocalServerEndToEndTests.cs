/*
 * Follows whole exchanges between ServerProxy and the local server, chiefly what happens when a
 * token is refused. The constructor taps two notifications with Recorder commands that add their
 * names to a list, and SignIn puts the user id and token on the proxy. Tests sign in first, then
 * send requests and step frames until the replies or notifications arrive.
 */
using Engine;
using Google.Protobuf;
using Mvc;
using Network;

namespace App.Tests.Net;

public class LocalServerEndToEndTests : LiveServerTest
{
    private readonly List<string> notifications = [];

    public LocalServerEndToEndTests()
    {
        // What the scripts do: visitor sign-in travels while the token is refused.
        ServerProxy.RegisterNewLoginOp((int)OpCode.VisitorLogin);
        // The taps are set before any request, so no notification from the exchange is missed.
        Facade.RegisterSystem<NetworkSystem>();
        foreach (var name in new[] { NotificationStatics.ReLogin, "ReceiveCommonRawResp_2006" })
            Facade.RegisterCommand(name, "Tap." + name, () => new Recorder(n => notifications.Add(n.Name)));
    }

    private static ServerProxy Proxy => Facade.RetrieveProxy<ServerProxy>()!;

    /// <summary>
    /// Also serves for the second sign-in, where it replaces the refused token on the proxy. The op
    /// registered as a login is what lets it travel at that point.
    /// </summary>
    private VisitorLoginResp SignIn()
    {
        var request = Proxy.RawRequest((int)OpCode.VisitorLogin, new VisitorLoginReq { Code = "desk-1", Channel = "desktop" }.ToByteArray());
        Assert.True(Wait(() => request.isDone));
        Assert.True(request.Succeed);
        var resp = VisitorLoginResp.Parser.ParseFrom(request.Resp);
        Assert.Equal(ResultCode.Success, resp.Result);
        (Proxy.userID, Proxy.token) = (resp.User.UserId, resp.Token);
        return resp;
    }

    [Fact]
    public void Sign_in_user_data_refusal_re_sign_in_and_the_held_request_succeeds()
    {
        var signIn = SignIn();

        var data = Proxy.Request<UserDataReq, UserDataResp>(OpCode.UserData, new UserDataReq());
        Assert.True(Wait(() => data.isDone));
        Assert.True(data.Succeed);
        Assert.Equal(signIn.User.UserId, data.Resp!.User.UserId);
        Assert.Contains("ReceiveCommonRawResp_2006", notifications);

        // From here the server refuses the token the proxy still holds, so the next request
        // triggers the re-login path.
        Assert.True(Server.RevokeToken(signIn.User.UserId));
        var held = Proxy.Request<UserDataReq, UserDataResp>(OpCode.UserData, new UserDataReq());
        // The wait is for the notification because the refused request does not finish: the proxy
        // holds it back until the token is good again.
        Assert.True(Wait(() => notifications.Contains(NotificationStatics.ReLogin)));
        Assert.False(Proxy.IsTokenEffective());
        Assert.False(held.isDone);

        var again = SignIn();
        Assert.NotEqual(signIn.Token, again.Token);
        // Signing in does not release held requests by itself; this call marks the token as
        // effective, and the held one is then sent with the new token.
        Proxy.SetTokenState(true);
        Assert.True(Wait(() => held.isDone));

        Assert.True(held.Succeed);
        Assert.Equal(ResultCode.Success, held.Resp!.Result);
        // One refusal must ask for one sign-in, however many frames pass while the request is
        // held.
        Assert.Equal(1, notifications.Count(n => n == NotificationStatics.ReLogin));
        foreach (var token in new[] { signIn.Token, again.Token })
        {
            // Neither token may show up in the client's log or the server's.
            Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));
            Assert.DoesNotContain(token, ServerLog.All);
        }
        // Without any server log lines the check above would pass without testing anything.
        Assert.True(ServerLog.Count > 0);
    }

    [Fact]
    public void A_request_the_server_cannot_parse_comes_back_with_a_result_code()
    {
        SignIn();

        // RawRequest takes the bytes as given, so a malformed body can reach the server. The
        // exchange itself succeeds and the refusal is in the reply's Result.
        var edit = Proxy.RawRequest((int)OpCode.ChildEdit, [0x0A, 0x07, 0x01]);
        Assert.True(Wait(() => edit.isDone));

        Assert.True(edit.Succeed);
        Assert.Equal(ResultCode.ProtocParaExcption, ChildEditResp.Parser.ParseFrom(edit.Resp).Result);
    }

    [Fact]
    public void Tutorial_progress_round_trips()
    {
        SignIn();

        var refresh = Proxy.Request<UserTutorialRefreshReq, UserTutorialRefreshResp>(OpCode.UserTutorialRefresh,
            new UserTutorialRefreshReq { Type = Config.TutorialType.Card, Footprint = 4 });
        var list = Proxy.Request<UserTutorialReq, UserTutorialResp>(OpCode.UserTutorial, new UserTutorialReq());
        // Only the second request is waited for, although the first one's reply is read as well;
        // the test relies on requests being answered in the order they were made.
        Assert.True(Wait(() => list.isDone));

        Assert.Equal(ResultCode.Success, refresh.Resp!.Result);
        Assert.Equal([new TutorialInfo { Type = Config.TutorialType.Card, Footprint = 4 }], list.Resp!.TutorialList);
    }

    /// <summary>
    /// The command's factory passes in the action, so each run of the command writes to the test's
    /// own list.
    /// </summary>
    private sealed class Recorder(Action<INotification> record) : BaseCommand
    {
        public override void Execute(INotification notification) => record(notification);
    }
}
