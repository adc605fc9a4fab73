/*
 * Calls the local server's platform routes over HTTP, without an engine or a host activity, and
 * checks status codes and JSON answers. The routes cover the address table, error fingerprints and
 * their details, order settling and QR sign-in. Most of them work in sequence: a first request or
 * a service call yields a signature, a prepay id or a uuid, which the next request has to present.
 * Post and Json carry the requests and answers between those steps.
 */
using System.Net;
using System.Text.Json;
using TestSupport;

namespace Host.Tests;

// The local server's platform routes, as any client could call them.
public sealed class PlatformEndpointTests : IDisposable
{
    /// <summary>
    /// Shared by the whole class so that connections are reused, while the server is an instance
    /// field: xUnit builds a new object for each test, so no orders or reports carry over.
    /// </summary>
    private static readonly HttpClient client = new();
    private readonly PlatformServer server = new();

    public void Dispose() => server.Dispose();

    private async Task<HttpResponseMessage> Post(string path, Dictionary<string, string> form, string? authtoken = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Url(path)) { Content = new FormUrlEncodedContent(form) };
        if (authtoken is not null) request.Headers.Add("authtoken", authtoken);
        // Awaited here and not handed back as a task, because leaving the method disposes the
        // request, which must not happen while it is being sent.
        return await client.SendAsync(request);
    }

    /// <summary>
    /// The clone doesn't depend on the JsonDocument it came from, so callers can keep the element
    /// as long as they like.
    /// </summary>
    private static async Task<JsonElement> Json(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();

    /// <summary>
    /// The fields are platform, version and intVersion. The cases send none, leave out the last,
    /// send it as a letter, and finally send a complete set.
    /// </summary>
    [Theory]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("?platform=android&version=1.0", HttpStatusCode.BadRequest)]
    [InlineData("?platform=android&version=1.0&intVersion=x", HttpStatusCode.BadRequest)]
    [InlineData("?platform=android&version=1.0&intVersion=3", HttpStatusCode.OK)]
    public async Task The_address_table_needs_the_three_query_fields(string query, HttpStatusCode status)
    {
        var response = await client.GetAsync(server.Url("/appApi/urls" + query));

        Assert.Equal(status, response.StatusCode);
        // Only the accepted case carries a table; the refused ones end here.
        if (status != HttpStatusCode.OK) return;
        var table = await Json(response);
        Assert.Equal(server.Url("/quelvaneApp"), table.GetProperty("ApiUrl").GetString());
        Assert.Equal(server.Url("/appApi/urls"), table.GetProperty("StartUrl").GetString());
    }

    [Fact]
    public async Task A_fingerprint_is_new_once_and_its_details_need_its_signature_once()
    {
        // Thirty-two times the letter a is also a row of 32 lower-case hex digits, the form this
        // route accepts.
        var code = new string('a', 32);
        var first = await Json(await Post("/simpleApi/v2/collectError/hashError", new() { ["code"] = code }));
        var again = await Json(await Post("/simpleApi/v2/collectError/hashError", new() { ["code"] = code }));
        // The signature comes from the first answer, the one that reported the fingerprint as new.
        var sign = first.GetProperty("infoSign").GetString()!;

        Assert.True(first.GetProperty("isNew").GetBoolean());
        Assert.False(again.GetProperty("isNew").GetBoolean());
        var details = new Dictionary<string, string> { ["code"] = code, ["info"] = "[type]：Error\n" };
        // The order matters: a wrong signature is refused and must not use up the right one, which
        // then works once and is refused when repeated. Three posts therefore leave a single
        // report.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("/simpleApi/v2/collectError/errorInfo", details, "wrong")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Post("/simpleApi/v2/collectError/errorInfo", details, sign)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("/simpleApi/v2/collectError/errorInfo", details, sign)).StatusCode);
        Assert.Single(server.Services.Errors.Reports());
    }

    /// <summary>
    /// The second case has the right length and only hex letters, but in upper case, so the check
    /// covers case as well as length.
    /// </summary>
    [Theory]
    [InlineData("not-a-digest")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("")]
    public async Task A_malformed_fingerprint_is_refused(string code) =>
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("/simpleApi/v2/collectError/hashError", new() { ["code"] = code })).StatusCode);

    [Fact]
    public async Task Oversized_details_are_refused()
    {
        var code = new string('b', 32);
        // A valid signature is fetched first, so the 70,000 characters are the only reason left to
        // refuse the details; a signature problem would give Forbidden, not BadRequest.
        var sign = (await Json(await Post("/simpleApi/v2/collectError/hashError", new() { ["code"] = code }))).GetProperty("infoSign").GetString()!;

        var response = await Post("/simpleApi/v2/collectError/errorInfo",
            new() { ["code"] = code, ["info"] = new string('x', 70_000) }, sign);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(server.Services.Errors.Reports());
    }

    [Fact]
    public async Task An_order_is_settled_once_and_unknown_ones_not_at_all()
    {
        var order = server.Services.Payments.Create(41, 7, 1800);
        var token = server.SignIn(41);

        // The token is valid in all three requests, so the answers differ only by the order: open,
        // already settled, and never created.
        Assert.Equal(HttpStatusCode.OK, (await Settle(order.PrepayId, "41", token)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await Settle(order.PrepayId, "41", token)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Settle("guess", "41", token)).StatusCode);
    }

    [Theory]
    [InlineData(null, null)]          // no token at all
    [InlineData("41", "not-a-token")] // a token nobody was given
    [InlineData("42", "own")]         // another user's token for the order of 41
    public async Task Only_the_user_an_order_was_made_for_can_settle_it(string? uid, string? token)
    {
        var order = server.Services.Payments.Create(41, 7, 1800);
        // Attribute arguments must be constants, so the word own marks the case whose token has to
        // be made at run time, here for user 42.
        if (token == "own") token = server.SignIn(42);
        var form = new Dictionary<string, string> { ["prepayId"] = order.PrepayId };
        // A null value leaves its field out of the form altogether, which is not the same as
        // sending it empty.
        if (uid is not null) form["uid"] = uid;
        if (token is not null) form["token"] = token;

        var response = await Post("/platform/pay/settle", form);

        // Either refusal will do; what has to hold is that the order remains unpaid.
        Assert.Contains(response.StatusCode, new[] { HttpStatusCode.Forbidden, HttpStatusCode.NotFound });
        Assert.False(server.Services.Payments.IsPaid(order.PrepayId));
    }

    private Task<HttpResponseMessage> Settle(string prepayId, string uid, string token) =>
        Post("/platform/pay/settle", new() { ["prepayId"] = prepayId, ["uid"] = uid, ["token"] = token });

    [Fact]
    public async Task A_QR_code_is_scanned_and_confirmed_once()
    {
        var started = await Json(await Post("/platform/wxqr/start", new() { ["appid"] = "wx-app", ["state"] = "abcd" }));
        var uuid = started.GetProperty("uuid").GetString()!;

        // Each step of a code works once: a second scan or a second confirmation finds nothing to
        // act on. The status can still be read afterwards and returns the state given at the
        // start.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.Url("/platform/wxqr/scan?uuid=" + uuid))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(server.Url("/platform/wxqr/scan?uuid=" + uuid))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Post("/platform/wxqr/confirm", new() { ["uuid"] = uuid })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Post("/platform/wxqr/confirm", new() { ["uuid"] = uuid })).StatusCode);
        var status = await Json(await client.GetAsync(server.Url("/platform/wxqr/status?uuid=" + uuid)));
        Assert.Equal(("confirmed", "abcd"), (status.GetProperty("status").GetString(), status.GetProperty("state").GetString()));
        // The same start request as above but without a state, which is therefore a required
        // field.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("/platform/wxqr/start", new() { ["appid"] = "wx-app" })).StatusCode);
    }
}
