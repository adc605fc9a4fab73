/*
 * Serves protobuf envelopes that carry several operations in one HTTP request. Handle reads and
 * parses the body, takes a fault if one applies, has the parts answered in order and writes one
 * reply. The first Answer finds a handler for each part and authenticates the caller; the second
 * replays a kept answer for a resent change or calls Run, which invokes the handler and turns
 * exceptions into result codes. The HTTP status speaks only for the envelope: a failed operation
 * is reported inside a 200 reply.
 */
using Google.Protobuf;
using LocalServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Network;

namespace LocalServer.Api;

// Answers the request envelope. Envelopes and sign-in replies carry the login token, so neither is
// ever logged: log lines name operation codes, user ids and result codes only.
internal sealed class ApiEndpoint(OpTable table, Sessions sessions, AnsweredRequests answered, ApiFaults faults, ILogger<ApiEndpoint> log)
{
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; a body of exactly that size is still accepted.
    /// </summary>
    public const int MaxBodyBytes = 1 << 20;
    private const int MaxParts = 16;

    public async Task Handle(HttpContext http)
    {
        var body = await ReadBody(http.Request);
        if (body is null)
        {
            await Write(http, StatusCodes.Status413PayloadTooLarge, new CommonResp());
            return;
        }

        CommonReq envelope;
        try
        {
            envelope = CommonReq.Parser.ParseFrom(body);
        }
        catch (InvalidProtocolBufferException)
        {
            log.LogWarning("Refused a request body that is not an envelope ({Bytes} bytes)", body.Length);
            await Write(http, StatusCodes.Status400BadRequest, new CommonResp());
            return;
        }

        // One to 16 messages pass; an empty envelope or one with 17 is refused before any handler
        // runs.
        if (envelope.Msgarr.Count is 0 or > MaxParts)
        {
            log.LogWarning("Refused an envelope with {Count} messages", envelope.Msgarr.Count);
            await Write(http, StatusCodes.Status400BadRequest, new CommonResp());
            return;
        }

        var fault = faults.Take(envelope.Msgarr.Select(m => m.Cmd));
        // The operations run before the fault takes effect, so a delayed or cut reply stands for
        // work already done. A client that then resends a change under the same request id meets
        // the kept answer.
        var reply = Answer(envelope, ClientLimits.KeyOf(http));
        switch (fault?.Kind)
        {
            case ApiFaultKind.Slow:
                // If the client goes away during the pause, the delay throws and no reply is
                // written.
                await Task.Delay(fault.Pause, http.RequestAborted);
                break;
            case ApiFaultKind.Cut:
                log.LogInformation("Reply cut off as asked");
                var bytes = reply.ToByteArray();
                http.Response.StatusCode = StatusCodes.Status200OK;
                // The header promises the full length while only half is sent, 50 of 101 bytes for
                // example, so the client sees a broken transfer and not a short reply.
                http.Response.ContentLength = bytes.Length;
                await http.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await http.Response.Body.FlushAsync();
                http.Abort();
                return;
        }
        await Write(http, StatusCodes.Status200OK, reply);
    }

    private CommonResp Answer(CommonReq envelope, string client)
    {
        var reply = new CommonResp { State = true };
        long? userId = null;
        foreach (var part in envelope.Msgarr)
        {
            // An unknown operation gets its own error result and the remaining parts are still
            // answered.
            if (!table.TryGet(part.Cmd, out var handler))
            {
                log.LogWarning("No handler for operation {Op}", part.Cmd);
                reply.Msgarr.Add(ResultOnly.For(part.Cmd, ResultCode.UnknowError));
                continue;
            }

            // Open operations need no sign-in. For the others the token is checked once and the
            // user id is reused by later parts. A refused token ends the envelope: answers
            // gathered so far are dropped and the reply holds only the refusal.
            if (!handler.Open && (userId ??= sessions.Authenticate(envelope.Uid, envelope.Token)) is null)
            {
                log.LogInformation("Token refused for operation {Op}", part.Cmd);
                return Refusal();
            }

            reply.Msgarr.Add(Answer(envelope.RequestId, part, handler, userId, client));
        }
        return reply;
    }

    // A resent change (the same request id) gets the answer its first send got, and is not applied again.
    private IEnumerable<Submsg> Answer(long requestId, Submsg part, OpHandler handler, long? userId, string client)
    {
        // Replay needs a non-zero request id, an operation that changes something and a known
        // user; anything else simply runs.
        if (requestId == 0 || !handler.Changes || userId is not { } user) return Run(part, handler, userId, client).Parts;
        if (answered.Find(user, requestId, part.Cmd) is { } kept)
        {
            log.LogInformation("Operation {Op} for user {User}: resent, answered as before", part.Cmd, user);
            return CommonResp.Parser.ParseFrom(kept).Msgarr;
        }
        // Handled means the handler returned a message, even one with an error result, and such an
        // answer is kept. Only an exception leaves nothing kept.
        var (parts, handled) = Run(part, handler, userId, client);
        // A request that failed is tried afresh when it comes again.
        if (handled) answered.Keep(user, requestId, part.Cmd, new CommonResp { Msgarr = { parts } }.ToByteArray());
        return parts;
    }

    // The answer under the request's own code, then whatever the handler pushed along with it.
    private (List<Submsg> Parts, bool Handled) Run(Submsg part, OpHandler handler, long? userId, string client)
    {
        var context = new OpContext(userId, client);
        Submsg answer;
        try
        {
            var message = handler.Handle(context, part.Body);
            log.LogInformation("Operation {Op} for user {User}: {Result}", part.Cmd, userId?.ToString() ?? "-", ResultOf(message));
            answer = new Submsg { Cmd = part.Cmd, Body = message.ToByteString() };
        }
        catch (InvalidProtocolBufferException)
        {
            // The handler receives the raw body, so a parse failure inside it surfaces here and is
            // answered as a bad message, not as a server error.
            log.LogWarning("Operation {Op}: the message does not parse", part.Cmd);
            return ([ResultOnly.For(part.Cmd, ResultCode.ProtocParaExcption)], false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only the exception's type is logged, because its text could repeat request data.
            log.LogError("Operation {Op} failed: {Error}", part.Cmd, e.GetType().Name);
            return ([ResultOnly.For(part.Cmd, ResultCode.ServerLogicError)], false);
        }
        // Pushed messages are read after the handler has returned and go out only on this path;
        // the failure answers above carry a result alone.
        return ([answer, .. context.Pushed], true);
    }

    private static CommonResp Refusal() => new()
    {
        State = true,
        Msgarr = { new Submsg { Cmd = (int)OpCode.TokenRefused, Body = new TokenRefusedResp { Result = ResultCode.TokenError }.ToByteString() } },
    };

    /// <summary>
    /// Reads field number 1 as the result code when it is an enum; any other answer is logged as
    /// "-".
    /// </summary>
    private static object ResultOf(IMessage answer) =>
        answer.Descriptor.FindFieldByNumber(1) is { FieldType: Google.Protobuf.Reflection.FieldType.Enum } field
            ? (ResultCode)(int)field.Accessor.GetValue(answer)
            : "-";

    private static async Task<byte[]?> ReadBody(HttpRequest request)
    {
        // Without a Content-Length the value is null and this comparison is false, so such a body
        // is limited by the count in the loop.
        if (request.ContentLength > MaxBodyBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            // Tested before the chunk is stored, so the buffer never grows past MaxBodyBytes.
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static async Task Write(HttpContext http, int status, CommonResp reply)
    {
        // Status and content type must be set before the first body write, which sends the
        // headers.
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/x-protobuf";
        await http.Response.Body.WriteAsync(reply.ToByteArray());
    }
}
