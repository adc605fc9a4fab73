/*
 * Covers what happens when the server refuses the token. The refusal marks the token as not
 * effective, holds common requests, including the refused one, and asks once for a new sign-in,
 * while sign-in requests still pass. Sending resumes when SetTokenState(true) is called. Both the
 * sender and the tests change that state through the proxy, so the order of state changes, replies
 * and frames decides what each test shows.
 */
using Engine;
using Network;

namespace App.Tests.Net;

public class TokenRefusalTests : NetTest
{
    /// <summary>
    /// Records the sign-in notice for all tests here, so it counts in their checks of
    /// Notifications.
    /// </summary>
    public TokenRefusalTests() => Tap(NotificationStatics.ReLogin);

    [Fact]
    public void A_refused_token_holds_common_requests_asks_for_sign_in_and_sends_the_held_request_after_it()
    {
        (Proxy.userID, Proxy.token) = ("100001", "old");
        var held = Raw((int)OpCode.UserData);
        var waiting = Raw((int)OpCode.UserAccount);
        Frames();
        Transport.Last.Reply(ScriptedTransport.Refusal());
        Frames(3);

        Assert.Equal([NotificationStatics.ReLogin], Notifications.Select(n => n.Name));
        Assert.False(Proxy.IsTokenEffective());
        Assert.True(Proxy.IsRelogin);
        Assert.Contains("@@@Token Refused :1005", Logs.Messages(LogType.Warning));
        Assert.Single(Transport.Posts);
        Assert.False(held.isDone);

        var login = Raw((int)OpCode.PhoneLogin);
        Frames();
        Assert.Equal((int)OpCode.PhoneLogin, Transport.Last.Part.Cmd);
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.PhoneLogin, new PhoneLoginResp { Result = ResultCode.Success, Token = "new" }));
        Frames(3);
        Assert.True(login.Succeed);
        // The successful sign-in does not release the held request by itself; the token state has
        // to be set first.
        Assert.Equal(2, Transport.Posts.Count);

        // The token is set before the state, since the held request picks up the current token
        // when it leaves.
        Proxy.token = "new";
        Proxy.SetTokenState(true);
        Frames();

        Assert.Equal((int)OpCode.UserData, Transport.Last.Part.Cmd);
        Assert.Equal("new", Transport.Last.Envelope.Token);
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserData));
        Frames(2);
        Assert.True(held.Succeed);
        Assert.False(waiting.isDone);
    }

    [Fact]
    public void A_refusal_anywhere_in_the_reply_drops_all_of_it()
    {
        Tap("ReceiveCommonRawResp_2007");
        var request = Raw((int)OpCode.UserData);
        Frames();
        // The refusal is the last of three messages, so the reply has to be searched for it before
        // the earlier ones are decoded.
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserData, new UserDataResp(),
            new Submsg { Cmd = 2007 }, new Submsg { Cmd = (int)OpCode.TokenRefused }));
        Frames(2);

        Assert.False(request.isDone);
        Assert.Null(request.Resp);
        Assert.DoesNotContain(Notifications, n => n.Name == "ReceiveCommonRawResp_2007");
    }

    [Fact]
    public void A_second_refusal_while_refused_is_silent()
    {
        Raw((int)OpCode.UserData);
        Frames();
        Transport.Last.Reply(ScriptedTransport.Refusal());
        Frames();
        // The changes of state in between send no notice themselves. The last one lets the held
        // request go out again.
        Proxy.SetTokenState(true);
        Proxy.SetTokenState(false);
        Proxy.SetTokenState(true);
        Frames();
        // The token is already marked refused when the second refusal is read, so neither the
        // notice nor the warning is repeated.
        Proxy.SetTokenState(false);
        Transport.Last.Reply(ScriptedTransport.Refusal());
        Frames(2);

        Assert.Single(Notifications);
        Assert.Single(Logs.Messages(LogType.Warning), m => m.StartsWith("@@@Token Refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sign_in_reply_with_a_refusal_is_decoded_normally()
    {
        Tap("ReceiveCommonRawResp_1010");
        var login = Raw((int)OpCode.PhoneLogin);
        Frames();
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.PhoneLogin, new PhoneLoginResp(), new Submsg { Cmd = (int)OpCode.TokenRefused }));
        Frames(2);

        Assert.True(login.Succeed);
        Assert.True(Proxy.IsTokenEffective());
        // In a sign-in reply the refusal code is an ordinary message without a route, and no
        // notice to sign in again follows.
        Assert.Equal(["ReceiveCommonRawResp_1010"], Notifications.Select(n => n.Name));
    }

    [Fact]
    public void No_token_reaches_the_log()
    {
        (Proxy.userID, Proxy.token) = ("100001", "tok-SECRET-123");
        Raw((int)OpCode.UserData);
        Frames();
        Transport.Last.FailConnection();
        StepUntil(() => Transport.Posts.Count == 2, 120);
        // This reply carries a token under a code that was not asked for, so the handling of
        // further messages is checked for leaks as well as the resend.
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.VisitorLogin, new VisitorLoginResp { Token = "tok-SECRET-456" }));
        Frames(2);

        // Guards the next check, which would pass trivially on an empty log.
        Assert.NotEmpty(Logs.Entries);
        Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains("tok-SECRET", StringComparison.Ordinal));
    }
}
