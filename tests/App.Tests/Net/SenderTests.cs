/*
 * Exercises the sender's normal running and the ways a request can end without an answer. Requests
 * are queued through the proxy, Frames lets the sender routine run, and Transport records what it
 * posts and supplies the replies. A reply is only noticed when frames are stepped after it, which
 * is why Reply is followed by Frames before the assertions. Transport.Last moves on with the next
 * post, so a test that needs an earlier transfer keeps it or indexes Posts.
 */
using System.Collections;
using Engine;
using Google.Protobuf;
using Network;

namespace App.Tests.Net;

public class SenderTests : NetTest
{
    [Fact]
    public void One_request_is_in_flight_at_a_time_in_queue_order()
    {
        var first = Raw((int)OpCode.UserData);
        var second = Raw((int)OpCode.UserAccount);
        Frames(3);

        // Three frames passed with two requests waiting, yet only the first was posted: the second
        // has to wait for the reply.
        Assert.Single(Transport.Posts);
        Assert.Equal((int)OpCode.UserData, Transport.Last.Part.Cmd);

        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserData, new UserDataResp { Result = ResultCode.Success }));
        Frames(2);

        Assert.True(first.isDone);
        Assert.True(first.Succeed);
        // 08 is field 1 as a varint, and 91 4E is 17 + 78 * 128 = 10001, the success code. A raw
        // request hands over the answer's bytes unparsed.
        Assert.Equal("08914E", Convert.ToHexString(first.Resp!));
        Assert.Equal(2, Transport.Posts.Count);
        Assert.Equal((int)OpCode.UserAccount, Transport.Last.Part.Cmd);
        Assert.False(second.isDone);
    }

    [Fact]
    public void A_request_asked_after_the_last_reply_is_read_leaves_in_that_same_frame()
    {
        // Lets the sender start first, so that its routine comes before Chain in the frame order.
        Frames();
        var asked = new List<RawServerRequest>();
        IEnumerator Chain()
        {
            // Asked by a routine of its own that runs after the sender's in the frame, as a script's does.
            yield return null;
            for (var i = 0; i < 3; i++)
            {
                var request = Raw((int)OpCode.UserData);
                asked.Add(request);
                yield return request;
            }
        }
        CoroutineHelper.Run(Chain());

        var postedByFrame = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            Frames();
            postedByFrame.Add(Transport.Posts.Count);
            // The reply comes between frames, as from the network while a frame is drawn.
            Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserData));
        }
        Frames();

        // Each frame reads a reply, lets Chain ask again and posts that new request. A sender that
        // looked at its queue only once, before Chain ran, would post a frame later.
        Assert.Equal([1, 2, 3], postedByFrame);
        Assert.All(asked, r => Assert.True(r.Succeed));
    }

    [Fact]
    public void A_sign_in_request_overtakes_waiting_common_requests()
    {
        var common = Enumerable.Range(0, 10).Select(_ => Raw((int)OpCode.UserData)).ToList();
        Frames();
        var login = Raw((int)OpCode.PhoneLogin, new PhoneLoginReq { Phone = "1" });

        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserData));
        Frames(2);

        Assert.Equal((int)OpCode.PhoneLogin, Transport.Last.Part.Cmd);
        Assert.True(common[0].isDone);
        // Nine common requests were queued before the sign-in and still wait. Only the one already
        // in flight finishes ahead of it.
        Assert.All(common.Skip(1), r => Assert.False(r.isDone));
        Assert.False(login.isDone);
    }

    [Fact]
    public void The_envelope_carries_user_id_and_token_only_when_set_and_a_copy_of_the_request()
    {
        Raw((int)OpCode.UserAccount);
        Frames();
        // Kept now, because Transport.Last will point to the second request's transfer later on.
        var anonymous = Transport.Last.Envelope;
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserAccount));
        (Proxy.userID, Proxy.token) = ("100001", "secret-token");
        var typed = Proxy.Request<CreateCourseInfoReq, CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = 10101, Card = { 1, 2 } });
        Frames(2);

        // No user id or token: the part, then the request id (field 4) that every send carries.
        var bare = anonymous.Clone();
        // Zero is the default in proto3 and is left out of the bytes, so only the message part
        // remains to compare.
        bare.RequestId = 0;
        // 1A 03 is field 3 with three bytes; inside, 08 is the code's field and D2 0F is 82 + 15 *
        // 128 = 2002. The 20 expected next in the full envelope is the tag of field 4, whose value
        // differs from send to send.
        Assert.Equal("1A0308D20F", Convert.ToHexString(bare.ToByteArray()));
        Assert.StartsWith("1A0308D20F20", Convert.ToHexString(anonymous.ToByteArray()));
        Assert.NotEqual(anonymous.RequestId, Transport.Last.Envelope.RequestId);
        Assert.Equal(ApiUrl, Transport.Last.Url);
        Assert.Equal("100001", Transport.Last.Envelope.Uid);
        Assert.Equal("secret-token", Transport.Last.Envelope.Token);
        // 08 F5 4E is the course id, 117 + 78 * 128 = 10101, and 12 02 01 02 is the card list
        // packed into two bytes.
        Assert.Equal("08F54E12020102", Convert.ToHexString(Transport.Last.Part.Body.ToByteArray()));
        Assert.False(typed.isDone);
    }

    [Fact]
    public void A_typed_request_gets_its_parsed_answer()
    {
        var request = Proxy.Request<UserAccountReq, UserAccountResp>(OpCode.UserAccount, new UserAccountReq());
        Frames();
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserAccount, new UserAccountResp { Result = ResultCode.Success, BgId = 3 }));

        Assert.True(StepUntil(() => request.isDone, 5));
        Assert.True(request.Succeed);
        Assert.Equal(3, request.Resp!.BgId);
    }

    [Fact]
    public void Further_messages_are_routed_before_the_request_is_done()
    {
        Tap("ReceiveCommonRawResp_2007");
        Tap("ReceiveCommonResp_1998");
        // Only code 1998 gets a route. It is therefore parsed and announced as ReceiveCommonResp,
        // while 2007 has none and arrives as raw bytes under ReceiveCommonRawResp.
        Proxy.AddRoute((int)OpCode.TestCommon, typeof(TestCommonResp));
        var request = Raw((int)OpCode.Test);
        Frames();
        var goods = new UserPlanetGoodsResp { Result = ResultCode.Success };
        var common = new TestCommonResp { User = new UserInfo { Nickname = "n" } };
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.Test, new TestResp(),
            new Submsg { Cmd = 2007, Body = goods.ToByteString() }, new Submsg { Cmd = 1998, Body = common.ToByteString() }));
        Frames(2);

        Assert.True(request.Succeed);
        // Two, not three: the answer to the request itself goes to the request and is not
        // announced.
        Assert.Equal(2, Notifications.Count);
        Assert.Equal("ReceiveCommonRawResp_2007", Notifications[0].Name);
        Assert.Equal(goods.ToByteArray(), (byte[])Notifications[0].Body!);
        Assert.Equal("ReceiveCommonResp_1998", Notifications[1].Name);
        Assert.Equal(common, Notifications[1].Body);
    }

    [Fact]
    public void A_reply_without_the_requests_own_answer_is_no_success()
    {
        var request = Proxy.Request<UserAccountReq, UserAccountResp>(OpCode.UserAccount, new UserAccountReq());
        Frames();
        Transport.Last.Reply(ScriptedTransport.Answer(2007));
        Frames(2);

        // The envelope was readable, so the request ends here instead of being sent again,
        // although its own code was missing.
        Assert.True(request.isDone);
        Assert.False(request.Succeed);
        Assert.Null(request.Resp);
    }

    /// <summary>
    /// These bytes all parse as an envelope, which is why the request ends instead of being sent
    /// again. 08 01 sets field 1, the state, to true; 12 02 opens field 2 with a two-byte message
    /// and leaves the state at false.
    /// </summary>
    [Theory]
    [InlineData("")]          // empty body: state false
    [InlineData("12020801")]  // state false with a message
    [InlineData("0801")]      // state true, no message
    public void A_failed_envelope_ends_the_request_unsuccessfully(string hex)
    {
        var request = Raw((int)OpCode.UserData);
        Frames();
        Transport.Last.Reply(Convert.FromHexString(hex));
        Frames(2);

        Assert.True(request.isDone);
        Assert.False(request.Succeed);
        Assert.Contains("Internal server error!!!", Logs.Messages(LogType.Error));
    }

    [Fact]
    public void An_answer_that_does_not_parse_fails_the_typed_request_and_stops_decoding()
    {
        Tap("ReceiveCommonRawResp_2007");
        var request = Proxy.Request<UserAccountReq, UserAccountResp>(OpCode.UserAccount, new UserAccountReq());
        Frames();
        // The "is var" pattern matches any value and serves to name the reply inside the
        // expression, so the null branch is not reached. The envelope stays readable; only the
        // body of its first message is cut short.
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserAccount, null, new Submsg { Cmd = 2007 }) is var reply
            ? WithBody(reply, 0, [0x0A, 0x05]) : null!);
        Frames(2);

        Assert.True(request.isDone);
        Assert.False(request.Succeed);
        Assert.Null(request.Resp);
        // Message 2007 follows the broken one in the reply, so its absence shows that decoding
        // stopped there.
        Assert.Empty(Notifications);
    }

    [Fact]
    public void A_reply_that_does_not_parse_sends_the_request_again_after_a_pause()
    {
        var request = Raw((int)OpCode.UserData);
        Frames();
        Transport.Last.Reply([0x0A, 0x05]);
        Frames(30);

        // Thirty frames bring no resend, and 1.1 more seconds bring one, in keeping with the
        // one-second first pause after a connection error.
        Assert.Single(Transport.Posts);
        Host.StepSeconds(1.1);

        Assert.Equal(2, Transport.Posts.Count);
        Assert.False(request.isDone);
    }

    [Fact]
    public void A_raw_request_without_bytes_fails_and_the_sender_goes_on()
    {
        var broken = Proxy.RawRequest((int)OpCode.UserData, null);
        var next = Raw((int)OpCode.UserAccount);
        Frames(2);

        Assert.True(broken.isDone);
        Assert.False(broken.Succeed);
        // The failed request must leave the queue, or it would block the ones behind it.
        Assert.Equal((int)OpCode.UserAccount, Transport.Last.Part.Cmd);
        Assert.False(next.isDone);
    }

    [Fact]
    public void Clearing_the_common_queue_fails_its_requests_in_order_and_keeps_sign_in_requests()
    {
        // With the token marked refused, common requests are held, so all three are still queued
        // when the queue is cleared.
        Proxy.SetTokenState(false);
        var common = Enumerable.Range(0, 3).Select(_ => Raw((int)OpCode.UserData)).ToList();
        Proxy.ClearAllSR();

        // No frame has been stepped: clearing ends the requests within the call itself.
        Assert.All(common, r => Assert.True(r.isDone && !r.Succeed));
        Assert.Null(Proxy.PeekCommon());
        var login = Raw((int)OpCode.Wxlogin);
        Proxy.ClearAllSR();
        Assert.Same(login, Proxy.PeekLogin());
    }

    [Fact]
    public void A_request_cleared_in_flight_is_not_sent_again_and_nothing_else_leaves_its_queue()
    {
        var current = Raw((int)OpCode.UserData);
        Frames();
        Proxy.ClearAllSR();
        var next = Raw((int)OpCode.UserAccount);
        Frames(2);

        Assert.True(Transport.Posts[0].Disposed);
        Assert.False(current.Succeed);
        Assert.Equal(2, Transport.Posts.Count);
        Assert.Equal((int)OpCode.UserAccount, Transport.Last.Part.Cmd);
        // A reply that comes after the clearing must neither revive the dropped request nor be
        // taken for the answer to the next one.
        Transport.Posts[0].Reply(ScriptedTransport.Answer((int)OpCode.UserData));
        Frames(2);
        Assert.False(current.Succeed);
        // A request stays at the head of its queue while in flight and leaves it only when it
        // ends.
        Assert.Same(next, Proxy.PeekCommon());
    }

    [Fact]
    public void A_second_start_never_runs_a_second_sender()
    {
        Facade.SendNotification(NotificationStatics.StartServerRequestQueueSender);
        Raw((int)OpCode.UserData);
        Raw((int)OpCode.UserAccount);
        Frames(5);

        // A second sender would have posted the other waiting request as well.
        Assert.Single(Transport.Posts);
    }

    [Fact]
    public void After_the_system_is_registered_again_the_one_sender_serves_the_new_proxy()
    {
        // Holds the request back, so that it is still waiting when the system is removed.
        Proxy.SetTokenState(false);
        var left = Raw((int)OpCode.UserData);
        Facade.RemoveSystem<NetworkSystem>();
        Facade.RegisterSystem<NetworkSystem>();
        var first = Raw((int)OpCode.UserAccount);
        Frames(5);

        Assert.Single(Transport.Posts);
        // The held request survives the change of system and goes out ahead of the newer one,
        // without a call here to set the token state back.
        Assert.Equal((int)OpCode.UserData, Transport.Last.Part.Cmd);
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserData));
        Frames(2);
        Assert.True(left.Succeed);
        Assert.Equal(2, Transport.Posts.Count);
        Assert.Equal((int)OpCode.UserAccount, Transport.Last.Part.Cmd);
        Assert.False(first.isDone);
        Assert.True(ServerRequestQueueSender.IsRunning);
    }

    private static CommonResp WithBody(CommonResp reply, int index, byte[] body)
    {
        // Changes the given reply in place and returns the same object, so that the call can be
        // used inside an expression.
        reply.Msgarr[index].Body = ByteString.CopyFrom(body);
        return reply;
    }
}
