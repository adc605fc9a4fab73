/*
 * Checks a posted failure form in stages and stores it through FailureReports: content type,
 * fields and time format answer 400, a wrong signature 403, an accepted report "ok".
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace LocalServer.Reports;

// The signed form the app posts when a content file could not be fetched.
internal sealed class FailureReportEndpoint(FailureReports reports, string secret, ILogger<FailureReportEndpoint> log)
{
    private const int MaxField = 4096;

    public async Task<IResult> Handle(HttpRequest request)
    {
        if (!request.HasFormContentType) return Results.BadRequest("a form is expected");
        var form = await request.ReadFormAsync();
        string Field(string name) => form[name].ToString();

        var fields = new[] { "filename", "platform", "time", "sign", "cdnip", "desc" };
        // A count other than 1 catches missing and repeated fields alike; a field may be present
        // but empty. Lengths are in characters, and 4096 still passes.
        if (fields.Any(f => form[f].Count != 1 || Field(f).Length > MaxField))
            return Results.BadRequest("every field once: " + string.Join(", ", fields));
        // NumberStyles.None takes digits only, so "-5", "+5" and " 5" are refused.
        if (!long.TryParse(Field("time"), System.Globalization.NumberStyles.None, null, out var time))
            return Results.BadRequest("time must be milliseconds in decimal");
        // The time goes in as the text that was sent, not the parsed number: "007" must be signed
        // as "007".
        if (!SignatureMatches(Field("time"), Field("sign")))
        {
            log.LogWarning("Refused a failure report with a wrong signature");
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        }

        reports.Add(new FailureReport(Field("filename"), Field("platform"), time, Field("cdnip"), Field("desc")));
        log.LogInformation("Content-server failure reported for {File}", Field("filename"));
        return Results.Text("ok");
    }

    /// <summary>
    /// The expected sign is the MD5 of the time text followed by the secret, as upper-case hex;
    /// lower-case hex does not match. A sign of another length than 32 compares as false rather
    /// than throwing.
    /// </summary>
    private bool SignatureMatches(string time, string sign)
    {
        var expected = Encoding.ASCII.GetBytes(Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(time + secret))));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(sign));
    }
}
