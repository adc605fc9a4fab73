/*
 * Pins down the request objects and the proxy's bookkeeping around them: serializing, parsing
 * answers, being waited on, queueing by code and the route table. Most of it calls the objects
 * directly; only the waiting routine needs the scripted transport and stepped frames. Expected
 * bytes are written as protobuf hex, so a change of field number or type in a message shows up
 * here.
 */
using Engine;
using Google.Protobuf;
using Network;

namespace App.Tests.Net;

public class RequestObjectTests : NetTest
{
    [Fact]
    public void A_typed_request_serializes_its_message_anew_each_time()
    {
        var message = new PhoneLoginReq { Phone = "1" };
        var request = new ServerRequest<PhoneLoginReq, PhoneLoginResp>((int)OpCode.PhoneLogin, message);
        var first = request.GetReqBytes();
        message.Code = 5;

        // 0A is field 1 with a length, 01 the length and 31 the character "1". Setting Code to 5
        // appends 10 05, field 2 as a varint, so the bytes cannot have been cached.
        Assert.Equal("0A0131", Convert.ToHexString(first));
        Assert.Equal("0A01311005", Convert.ToHexString(request.GetReqBytes()));
        Assert.NotSame(request.GetReqBytes(), request.GetReqBytes());
        Assert.Empty(new ServerRequest<UserDataReq, UserDataResp>(1005, new UserDataReq()).GetReqBytes());
    }

    [Fact]
    public void An_answer_that_does_not_parse_leaves_the_previous_one()
    {
        var request = new ServerRequest<UserDataReq, UserDataResp>(1005, new UserDataReq());
        request.SetRespBytes(new UserDataResp { Result = ResultCode.Success }.ToByteArray());

        // 12 05 announces five bytes for field 2 and none follow, so parsing throws before Resp is
        // replaced.
        Assert.Throws<InvalidProtocolBufferException>(() => request.SetRespBytes([0x12, 0x05]));
        Assert.Equal(ResultCode.Success, request.Resp!.Result);
        // Zero bytes are a valid protobuf message with all fields at their defaults, so this does
        // replace the earlier answer.
        request.SetRespBytes([]);
        Assert.Equal(ResultCode.CodeDefault, request.Resp!.Result);
    }

    [Fact]
    public void A_request_is_waited_on_until_done_and_restarting_changes_nothing()
    {
        IServerRequest request = new RawServerRequest(1005, []);

        Assert.True(request.MoveNext());
        Assert.Null(request.Current);
        request.isDone = true;
        // Reset must not reopen a finished request, or a routine waiting on it would wait again.
        request.Reset();
        Assert.False(request.MoveNext());
        Assert.False(request.MoveNext());
        Assert.False(request.Succeed);
    }

    [Fact]
    public void A_step_routine_waiting_on_a_request_resumes_once_it_is_done()
    {
        var request = Raw((int)OpCode.UserData);
        var resumed = false;
        CoroutineHelper.Run(Wait());
        Frames(3);
        Assert.False(resumed);

        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserData));
        Frames(3);
        Assert.True(resumed);

        System.Collections.IEnumerator Wait()
        {
            // The request is itself the thing yielded: the routine stays here for as long as its
            // MoveNext returns true.
            yield return request;
            resumed = true;
        }
    }

    [Fact]
    public void Requests_go_to_the_sign_in_queue_by_their_code()
    {
        Proxy.SetTokenState(false);
        var wechat = Raw((int)OpCode.Wxlogin);
        var common = Raw((int)OpCode.UserData);

        Assert.Same(wechat, Proxy.PeekLogin());
        Assert.Same(common, Proxy.PeekCommon());
        Assert.Contains("lua RawRequest", Logs.Messages(LogType.Log));
        Assert.True(ServerProxy.IsLoginOp(1009) && ServerProxy.IsLoginOp(1014) && ServerProxy.IsLoginOp(1015) && ServerProxy.IsLoginOp(1022));
    }

    [Fact]
    public void Routes_are_replaced_and_removed_whatever_type_is_given()
    {
        Proxy.AddRoute(2007, typeof(UserPlanetGoodsResp));
        Proxy.AddRoute(2007, typeof(TestCommonResp));

        Assert.Equal(typeof(TestCommonResp), Proxy.GetRespType(2007));
        // The type passed here is not the registered one, yet the route goes: removal is by code
        // alone.
        Proxy.RemoveRoute(2007, typeof(VersionResp));
        Assert.Null(Proxy.GetRespType(2007));
        Assert.Contains("GetRespType 2007", Logs.Messages(LogType.Log));
        Assert.Contains("Rount for opcode[2007] not found!", Logs.Messages(LogType.Log));
    }

    [Fact]
    public void The_proxy_takes_the_api_address_when_it_registers()
    {
        Assert.Equal(ApiUrl, Proxy.url);
    }
}
