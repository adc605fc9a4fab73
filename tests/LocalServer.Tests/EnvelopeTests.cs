/*
 * Posts envelopes to the running server and checks at which level a failure shows. A body that
 * cannot be used as an envelope, or is too large, fails as a whole, with an HTTP error status and
 * State false. A fault inside one message leaves the status at 200 and comes back as a result code
 * in that message's own part. Client.Post is used where the status matters, Send and Call where
 * only the answer does.
 */
using Google.Protobuf;
using Network;

namespace LocalServer.Tests;

public class EnvelopeTests : ServerTestBase
{
    /// <summary>
    /// In 1A05 the tag opens a length-delimited field 3 and promises five bytes that never come.
    /// The empty body is a valid protobuf message with no fields, so refusing it takes a check
    /// beyond parsing.
    /// </summary>
    [Theory]
    [InlineData("67617262616765")]      // "garbage": not an envelope
    [InlineData("1A05")]                // truncated record
    [InlineData("")]                    // no message at all
    [InlineData("0A01")]                // truncated user id
    public async Task A_body_that_is_no_usable_envelope_fails_the_whole_reply(string hex)
    {
        var (status, reply) = await Client.Post(Convert.FromHexString(hex));

        Assert.Equal(400, status);
        Assert.False(reply.State);
        Assert.Empty(reply.Msgarr);
    }

    [Fact]
    public async Task A_message_that_does_not_parse_gets_a_result_code()
    {
        await Client.SignInAsVisitor("device-1");
        // Uid and Token are valid, so only the inner body can fail: it announces five bytes and
        // holds one. The envelope still parses, because Body is plain bytes to it.
        var envelope = new CommonReq
        {
            Uid = Client.Uid, Token = Client.Token,
            Msgarr = { new Submsg { Cmd = (int)OpCode.ChildEdit, Body = ByteString.CopyFrom(0x0A, 0x05, 0x01) } },
        };

        var (status, reply) = await Client.Post(envelope.ToByteArray());

        Assert.Equal(200, status);
        var part = Assert.Single(reply.Msgarr);
        Assert.Equal(ResultCode.ProtocParaExcption, ChildEditResp.Parser.ParseFrom(part.Body).Result);
    }

    [Fact]
    public async Task An_unknown_operation_gets_a_result_code()
    {
        await Client.SignInAsVisitor("device-1");

        var reply = await Client.Send((OpCode)4242, new UserDataReq());

        var part = Assert.Single(reply.Msgarr);
        Assert.Equal(4242, part.Cmd);
        Assert.Equal(ResultCode.UnknowError, TokenRefusedResp.Parser.ParseFrom(part.Body).Result);
    }

    [Fact]
    public async Task A_body_above_the_limit_is_refused()
    {
        // The body is 2 << 20 = 2,097,152 bytes before the envelope's own fields are added.
        var envelope = new CommonReq { Msgarr = { new Submsg { Cmd = (int)OpCode.Test, Body = ByteString.CopyFrom(new byte[2 << 20]) } } };

        var (status, reply) = await Client.Post(envelope.ToByteArray());

        Assert.Equal(413, status);
        Assert.False(reply.State);
    }

    [Fact]
    public async Task The_version_is_open_to_everyone()
    {
        var resp = await Client.Call<VersionResp>(OpCode.Versions, new VersionReq());

        Assert.Equal(ResultCode.Success, resp.Result);
        Assert.Equal(1, resp.Version);
    }

    [Fact]
    public async Task The_reachability_probe_answers()
    {
        using var http = new HttpClient();

        var response = await http.GetAsync(Server.ProbeUrl);

        Assert.True(response.IsSuccessStatusCode);
    }
}
