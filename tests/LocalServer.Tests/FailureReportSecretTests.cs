/*
 * Starts the server with its own CdnWarnSecret and posts a report signed with that key; a server
 * that ignored the setting would refuse the signature.
 */
using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Tests;

public class FailureReportSecretTests : ServerTestBase
{
    /// <summary>
    /// Only the secret differs; the copy made by "with" keeps the other base settings.
    /// </summary>
    protected override LocalServerOptions Options => base.Options with { CdnWarnSecret = "another-key!" };

    [Fact]
    public async Task The_signing_secret_is_a_setting()
    {
        using var http = new HttpClient();
        var time = "1780300800000";
        var sign = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(time + "another-key!")));
        var form = new Dictionary<string, string> { ["filename"] = "f", ["platform"] = "p", ["time"] = time, ["sign"] = sign, ["cdnip"] = "", ["desc"] = "d" };

        var response = await http.PostAsync(Server.CdnWarnUrl, new FormUrlEncodedContent(form));

        Assert.Equal(200, (int)response.StatusCode);
    }
}
