/*
 * Drives the server up to its request limits and checks that the next request is refused while
 * earlier state stays intact. Most tests read the permitted counts from default options, make that
 * many requests plus one, and look at the last result. API calls are refused with
 * TriggerOperateLock, while the QR start page answers with HTTP 429. The QR test also connects
 * from a second loopback address, and the last test starts a server of its own with a stricter
 * limit.
 */
using System.Net;
using System.Net.Sockets;
using Network;

namespace LocalServer.Tests;

// One client (one remote address) cannot sign in, ask for codes or open QR sessions without end.
public class RateLimitTests : ServerTestBase
{
    /// <summary>
    /// The base class's options set only the clock and the logging, so the limits read here are
    /// also those of the server under test.
    /// </summary>
    private static readonly LocalServerOptions Defaults = new();

    [Fact]
    public async Task Visitor_sign_ins_from_one_client_stop_at_the_limit()
    {
        var permits = Defaults.SignInLimit.Permits;
        var results = new List<ResultCode>();
        // The <= makes one call more than permitted: with N permits, calls 0 to N-1 succeed and
        // call N is the refused one.
        for (var i = 0; i <= permits; i++)
            results.Add((await Client.Call<VisitorLoginResp>(OpCode.VisitorLogin, new VisitorLoginReq { Code = "device-" + i, Channel = "local" })).Result);

        Assert.All(results.Take(permits), r => Assert.Equal(ResultCode.Success, r));
        Assert.Equal(ResultCode.TriggerOperateLock, results[^1]);
        Assert.Contains(Log.Lines, l => l.Contains("Sign-in refused: too many from one client"));
    }

    [Fact]
    public async Task Codes_for_many_phones_from_one_client_stop_at_the_limit()
    {
        var permits = Defaults.PhoneCodeLimit.Permits;
        var results = new List<ResultCode>();
        // Each request names a different phone, so the limit for a single phone is not what stops
        // the loop. Adding 1000 keeps the ending at four digits, as in 13800001000, for a
        // well-formed number of eleven digits.
        for (var i = 0; i <= permits; i++)
            results.Add((await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = "1380000" + (1000 + i) })).Result);

        Assert.All(results.Take(permits), r => Assert.Equal(ResultCode.Success, r));
        Assert.Equal(ResultCode.TriggerOperateLock, results[^1]);
        // The refused request was for the phone with the last index, and no code may have been
        // made for it.
        Assert.Null(Server.PeekPhoneCode("1380000" + (1000 + permits)));
    }

    [Fact]
    public async Task Asking_for_new_codes_renews_the_tries_only_up_to_the_limit()
    {
        const string phone = "13800001234";
        var guesses = 0;
        ResultCode last = default;
        // Ten rounds only bound the loop; it has to leave through the break, or the check on the
        // last result fails.
        for (var round = 0; round < 10; round++)
        {
            last = (await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = phone })).Result;
            if (last != ResultCode.Success) break;
            // Wrong guesses until the code is used up.
            while (Server.PeekPhoneCode(phone) is { } code)
            {
                // The guess is always wrong but keeps six digits: 123456 becomes 123457, and
                // 999999 turns into 100000 instead of growing to seven digits.
                var resp = await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, new PhoneLoginReq { Phone = phone, Code = code == 999999 ? 100000 : code + 1 });
                Assert.Equal(ResultCode.DataError, resp.Result);
                guesses++;
            }
        }

        Assert.Equal(ResultCode.TriggerOperateLock, last);
        // Each granted code allows a fixed number of tries, so 3 codes of 5 tries, for instance,
        // would give 15 guesses in all.
        Assert.Equal(Defaults.PhoneCodesPerPhone.Permits * Defaults.PhoneCodeAttempts, guesses);
    }

    [Fact]
    public async Task A_refused_code_request_leaves_the_outstanding_code_and_its_tries()
    {
        const string phone = "13800004321";
        // Uses up the phone's permits, so the next request for a code must be refused. Only the
        // code left after the last of these requests matters below.
        for (var i = 0; i < Defaults.PhoneCodesPerPhone.Permits; i++)
            await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = phone });
        var code = Server.PeekPhoneCode(phone)!.Value;
        // Stops one short of the allowed tries, so that the code survives with a single try.
        for (var i = 0; i < Defaults.PhoneCodeAttempts - 1; i++)
            await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, new PhoneLoginReq { Phone = phone, Code = code == 999999 ? 100000 : code + 1 });

        var again = await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = phone });
        Assert.Equal(ResultCode.TriggerOperateLock, again.Result);
        Assert.Equal(code, Server.PeekPhoneCode(phone));

        // One try was left, and the right code still signs in with it.
        var login = await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, new PhoneLoginReq { Phone = phone, Code = code });
        Assert.Equal(ResultCode.Success, login.Result);
    }

    [Fact]
    public async Task Qr_sessions_are_limited_per_client_so_one_client_cannot_lock_out_another()
    {
        using var greedy = new HttpClient();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i <= Defaults.QrSessionLimit.Permits; i++)
            statuses.Add(await StartQr(greedy));

        // A refusal here is an HTTP status and not a result code, because the page is called by
        // plain POST outside the game API.
        Assert.All(statuses.Take(Defaults.QrSessionLimit.Permits), s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);

        // Another address on the loopback network is another client.
        using var other = new HttpClient(new SocketsHttpHandler { ConnectCallback = FromAddress(IPAddress.Parse("127.0.0.2")) });
        Assert.Equal(HttpStatusCode.OK, await StartQr(other));
    }

    [Fact]
    public async Task The_limits_are_settings()
    {
        await using var strict = new LocalGameServer();
        // With a single permit the first sign-in uses up the limit. The second names another
        // device and is still refused, so the count does not go by device.
        await strict.StartAsync(new LocalServerOptions { SignInLimit = new RateLimit(1, TimeSpan.FromHours(1)) });
        using var client = new ApiClient(strict.ApiUrl);

        await client.SignInAsVisitor("device-1");
        var second = await client.Call<VisitorLoginResp>(OpCode.VisitorLogin, new VisitorLoginReq { Code = "device-2", Channel = "local" });

        Assert.Equal(ResultCode.TriggerOperateLock, second.Result);
    }

    /// <summary>
    /// Returns the status without throwing on a failure code, so that callers can compare a 429.
    /// </summary>
    private async Task<HttpStatusCode> StartQr(HttpClient http)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["appid"] = "wx-app", ["state"] = "s" });
        using var response = await http.PostAsync(Server.BaseUrl + "/platform/wxqr/start", form);
        return response.StatusCode;
    }

    /// <summary>
    /// Gives a connect callback that fixes the local address, which the server sees as the remote
    /// address of the client.
    /// </summary>
    private static Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>> FromAddress(IPAddress local) => async (context, cancellation) =>
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Binding has to come before connecting, or the system would choose the source address
            // itself; port 0 lets it pick a free port.
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancellation);
            // The stream now owns the socket and closes it when disposed. If binding or connecting
            // fails there is no stream yet, so the catch block disposes the socket.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    };
}
