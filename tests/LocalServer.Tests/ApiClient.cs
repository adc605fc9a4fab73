/*
 * Wraps protobuf requests in a CommonReq envelope, posts them over HTTP and unpacks the replies
 * for tests. Call builds on Send and Send on Post, so a test can stop at the level it examines:
 * typed answer, whole envelope, or raw status. Uid and Token stay empty until SignInAsVisitor or a
 * test sets them, and later envelopes carry them.
 */
using Google.Protobuf;
using Network;

namespace LocalServer.Tests;

// Speaks the envelope to a running server, the way the app does.
internal sealed class ApiClient(string apiUrl) : IDisposable
{
    /// <summary>
    /// A server that never answers fails the test after 30 seconds instead of hanging the run.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string Uid { get; set; } = "";

    public string Token { get; set; } = "";

    public async Task<(int Status, CommonResp Reply)> Post(byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("content-type", "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(apiUrl, content);
        return ((int)response.StatusCode, CommonResp.Parser.ParseFrom(await response.Content.ReadAsByteArrayAsync()));
    }

    public async Task<CommonResp> Send(OpCode op, IMessage request, long requestId = 0)
    {
        var envelope = new CommonReq { Uid = Uid, Token = Token, RequestId = requestId, Msgarr = { new Submsg { Cmd = (int)op, Body = request.ToByteString() } } };
        var (status, reply) = await Post(envelope.ToByteArray());
        // Checks the HTTP status alone; a refusal inside the envelope still reaches the caller.
        Assert.Equal(200, status);
        return reply;
    }

    // The answer under the request's own code.
    public async Task<T> Call<T>(OpCode op, IMessage request, long requestId = 0) where T : IMessage<T>, new()
    {
        var reply = await Send(op, request, requestId);
        Assert.True(reply.State);
        // Fails on no match as well as on two, so a reply holding just TokenRefused ends here.
        var part = Assert.Single(reply.Msgarr, m => m.Cmd == (int)op);
        var answer = new T();
        answer.MergeFrom(part.Body);
        return answer;
    }

    public async Task<VisitorLoginResp> SignInAsVisitor(string code)
    {
        var resp = await Call<VisitorLoginResp>(OpCode.VisitorLogin, new VisitorLoginReq { Code = code, Channel = "local" });
        Assert.Equal(ResultCode.Success, resp.Result);
        (Uid, Token) = (resp.User.UserId, resp.Token);
        return resp;
    }

    public static bool IsRefusal(CommonResp reply) => reply.Msgarr.Any(m => m.Cmd == (int)OpCode.TokenRefused);

    public void Dispose() => http.Dispose();
}
