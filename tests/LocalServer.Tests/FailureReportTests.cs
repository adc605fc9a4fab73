/*
 * Sends failure reports as HTTP forms to the server's CdnWarnUrl and checks which are kept. Form
 * and Sign build a valid report, each test spoils one thing about it, and Post returns the status.
 * A bad signature gives 403 and a bad field 400. Server.FailureReports() then shows whether
 * anything was stored.
 */
using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Tests;

public class FailureReportTests : ServerTestBase
{
    private static Dictionary<string, string> Form(string time, string sign) => new()
    {
        ["filename"] = "http://127.0.0.1/dev/Linux/ui.bundle",
        ["platform"] = "Linux",
        ["time"] = time,
        ["sign"] = sign,
        ["cdnip"] = "127.0.0.1",
        ["desc"] = "404",
    };

    /// <summary>
    /// The signature is the MD5 of the time text followed directly by the secret, in the upper-case
    /// hex that ToHexString yields.
    /// </summary>
    private static string Sign(string time, string secret) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(time + secret)));

    private async Task<int> Post(Dictionary<string, string> form)
    {
        using var http = new HttpClient();
        using var content = new FormUrlEncodedContent(form);
        return (int)(await http.PostAsync(Server.CdnWarnUrl, content)).StatusCode;
    }

    [Fact]
    public async Task A_signed_report_is_kept()
    {
        const string time = "1780300800000";

        var status = await Post(Form(time, Sign(time, LocalServerOptions.DefaultCdnWarnSecret)));

        Assert.Equal(200, status);
        var report = Assert.Single(Server.FailureReports());
        // The time arrives as text and is kept as a number.
        Assert.Equal(new Reports.FailureReport("http://127.0.0.1/dev/Linux/ui.bundle", "Linux", 1780300800000, "127.0.0.1", "404"), report);
    }

    [Theory]
    [InlineData("not the secret")]
    [InlineData("")]
    public async Task A_report_signed_with_another_secret_is_refused(string secret)
    {
        const string time = "1780300800000";

        Assert.Equal(403, await Post(Form(time, Sign(time, secret))));
        Assert.Empty(Server.FailureReports());
    }

    [Fact]
    public async Task A_lower_case_signature_is_refused()
    {
        const string time = "1780300800000";

        // The digest is the right one and only the case of its letters differs, so the comparison
        // must be case-sensitive.
        Assert.Equal(403, await Post(Form(time, Sign(time, LocalServerOptions.DefaultCdnWarnSecret).ToLowerInvariant())));
    }

    [Theory]
    [InlineData("time", "12.5")]
    [InlineData("time", "-5")]
    [InlineData("filename", null)]
    [InlineData("desc", null)]
    public async Task A_report_with_a_missing_or_malformed_field_is_refused(string field, string? value)
    {
        // The signature covers the original time only. In the two time cases it no longer matches
        // the changed value, yet 400 is expected and not 403, so the fields have to be checked
        // before the signature.
        var form = Form("1780300800000", Sign("1780300800000", LocalServerOptions.DefaultCdnWarnSecret));
        // A null value stands for a field that is left out of the form altogether.
        if (value is null) form.Remove(field);
        else form[field] = value;

        Assert.Equal(400, await Post(form));
        Assert.Empty(Server.FailureReports());
    }
}
