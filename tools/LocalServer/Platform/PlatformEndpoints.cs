/*
 * Translates HTTP requests into calls on PlatformServices and their results into status codes and
 * JSON, text or HTML. The handlers keep no state; it lives in the PlatformServices instance that
 * Map's lambdas capture. POST handlers read their body through Form, which yields a lookup by
 * field name, or null for a 400 reply. Error reporting takes two calls in order: hashError hands
 * out a signature, and errorInfo must bring it back. A QR session opened by start is then found by
 * its uuid in status, scan and confirm.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace LocalServer.Platform;

// The routes of the host platform's stand-ins: the address table, error collection, QR sign-in and
// the payment sheet's settlement.
public static class PlatformEndpoints
{
    /// <summary>
    /// Counted in characters of the decoded value, not bytes; a field of exactly 4096 still passes.
    /// </summary>
    private const int MaxField = 4096;

    // The per-client limit on new QR sessions, where the server adds the rate-limiting middleware.
    public const string QrSessionPolicy = "qr-sessions";

    public static void Map(IEndpointRouteBuilder routes, PlatformServices services)
    {
        routes.MapGet(AddressTable.StartPath, (HttpRequest request) => AddressTableReply(request, services));
        // The prefix ends in a slash and is also what the address table gives out as ErrInfoUrl,
        // so changing the constant moves the routes and the advertised address together.
        routes.MapPost(AddressTable.ErrorCollectionPath + "hashError", (HttpRequest request) => HashError(request, services));
        routes.MapPost(AddressTable.ErrorCollectionPath + "errorInfo", (HttpRequest request) => ErrorInfo(request, services));
        // The policy name must be one registered with the rate limiter, as LocalGameServer.Build
        // does; the other routes here name no policy.
        routes.MapPost("/platform/wxqr/start", (HttpRequest request) => QrStart(request, services)).RequireRateLimiting(QrSessionPolicy);
        routes.MapGet("/platform/wxqr/status", (string? uuid) => QrStatusReply(uuid, services));
        routes.MapGet("/platform/wxqr/scan", (string? uuid) => QrScanPage(uuid, services));
        routes.MapPost("/platform/wxqr/confirm", (HttpRequest request) => QrConfirm(request, services));
        routes.MapPost("/platform/pay/settle", (HttpRequest request) => Settle(request, services));
    }

    private static IResult AddressTableReply(HttpRequest request, PlatformServices services)
    {
        var q = request.Query;
        // intVersion only has to parse as an integer, its value is dropped: "0" passes, while
        // "1.2" or a missing value gives 400.
        if (string.IsNullOrEmpty(q["platform"]) || string.IsNullOrEmpty(q["version"]) || !int.TryParse(q["intVersion"], out _))
            return Results.BadRequest("platform, version and intVersion are required");
        return Results.Json(services.Addresses.Resolve($"{request.Scheme}://{request.Host}"));
    }

    private static async Task<IResult> HashError(HttpRequest request, PlatformServices services)
    {
        if (await Form(request) is not { } form) return Results.BadRequest("a form is expected");
        var code = form("code");
        if (!ErrorCollection.IsFingerprint(code)) return Results.BadRequest("code must be 32 lower-case hex digits");
        // Null means the fingerprint was seen before or the report list is full; both are answered
        // as isNew false with an empty infoSign.
        var sign = services.Errors.Announce(code);
        return Results.Json(new { status = 200, isNew = sign is not null, infoSign = sign ?? "" });
    }

    private static async Task<IResult> ErrorInfo(HttpRequest request, PlatformServices services)
    {
        // The larger bound of 65536 characters applies to each field of this form, not just info.
        if (await Form(request, ErrorCollection.MaxInfoLength) is not { } form) return Results.BadRequest("a form is expected");
        var report = new ErrorReport(form("code"), form("info"), form("platform"), form("device"), form("user_id"), form("app_version"));
        // The code's format needs no check here: Accept only knows codes that Announce signed. A
        // missing header reads as an empty string and matches no signature. An accepted signature
        // is used up, so repeating the same post gets 403.
        if (!services.Errors.Accept(request.Headers["authtoken"].ToString(), report))
            return Results.Json(new { status = 403 }, statusCode: StatusCodes.Status403Forbidden);
        return Results.Json(new { status = 200 });
    }

    private static async Task<IResult> QrStart(HttpRequest request, PlatformServices services)
    {
        if (await Form(request) is not { } form) return Results.BadRequest("a form is expected");
        var state = form("state");
        // Form gives an empty string for an absent field, so this length test covers both missing
        // and blank values.
        if (form("appid").Length == 0 || state.Length == 0) return Results.BadRequest("appid and state are required");
        if (services.QrSignIns.Open(form("appid"), state) is not { } session) return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        var qrUrl = $"{request.Scheme}://{request.Host}/platform/wxqr/scan?uuid={session.Uuid}";
        return Results.Json(new { uuid = session.Uuid, qrUrl });
    }

    private static IResult QrStatusReply(string? uuid, PlatformServices services)
    {
        if (uuid is null || services.QrSignIns.Find(uuid) is not { } session) return Results.NotFound();
        // Until the session is confirmed, the poller gets only the status, with code and state as
        // empty strings.
        var confirmed = session.Status == QrStatus.Confirmed;
        return Results.Json(new
        {
            status = session.Status.ToString().ToLowerInvariant(),
            code = confirmed ? session.Code : "",
            state = confirmed ? session.State : "",
        });
    }

    // What the phone shows after scanning: marks the code scanned and offers to confirm.
    private static IResult QrScanPage(string? uuid, PlatformServices services)
    {
        if (uuid is null || !services.QrSignIns.Scan(uuid)) return Results.NotFound("this code is unknown, used or expired");
        // The uuid comes from the query string and goes into a quoted attribute; encoding keeps a
        // quote or angle bracket in it from breaking out of the markup.
        var id = WebUtility.HtmlEncode(uuid);
        return Results.Content(
            $"<!doctype html><meta charset=\"utf-8\"><title>登录确认</title><form method=\"post\" action=\"/platform/wxqr/confirm\">"
            + $"<input type=\"hidden\" name=\"uuid\" value=\"{id}\"><button type=\"submit\">确认登录</button></form>", "text/html; charset=utf-8");
    }

    private static async Task<IResult> QrConfirm(HttpRequest request, PlatformServices services)
    {
        if (await Form(request) is not { } form) return Results.BadRequest("a form is expected");
        return services.QrSignIns.Confirm(form("uuid")) is null ? Results.NotFound("this code is unknown, used or expired") : Results.Text("已确认，请回到应用。");
    }

    // The sheet pays as the signed-in user: the form carries the user id and token beside the order.
    private static async Task<IResult> Settle(HttpRequest request, PlatformServices services)
    {
        if (await Form(request) is not { } form) return Results.BadRequest("a form is expected");
        // A missing token arrives as an empty string and ends as Refused. Unknown, handled by the
        // last arm, covers both a prepay id that does not exist and an order of another user, so
        // the payer cannot tell them apart. AlreadyPaid and Declined share 409 and differ only in
        // the status text.
        return services.Payments.Settle(form("prepayId"), form("uid"), form("token")) switch
        {
            SettleOutcome.Paid => Results.Json(new { status = "paid" }),
            SettleOutcome.AlreadyPaid => Results.Json(new { status = "already paid" }, statusCode: StatusCodes.Status409Conflict),
            SettleOutcome.Refused => Results.Json(new { status = "refused" }, statusCode: StatusCodes.Status403Forbidden),
            SettleOutcome.Declined => Results.Json(new { status = "declined" }, statusCode: StatusCodes.Status409Conflict),
            _ => Results.Json(new { status = "unknown" }, statusCode: StatusCodes.Status404NotFound),
        };
    }

    // The form's fields, each at most once and bounded; null when the body is no form or breaks a bound.
    private static async Task<Func<string, string>?> Form(HttpRequest request, int maxField = MaxField)
    {
        // Checked first because ReadFormAsync throws when the content type is not a form.
        if (!request.HasFormContentType) return null;
        var form = await request.ReadFormAsync();
        // A repeated field would otherwise be joined with commas: a=1&a=2 would read as "1,2". One
        // bad field rejects the whole form, even if the handler never reads it.
        if (form.Any(f => f.Value.Count > 1 || f.Value.ToString().Length > maxField)) return null;
        // An absent name yields an empty string, not null or an exception, so handlers test
        // length.
        return name => form[name].ToString();
    }
}
