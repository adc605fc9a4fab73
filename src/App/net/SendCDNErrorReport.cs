using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Engine;
using GameSystems.App;
using WebRequest = Engine.WebRequest;

// Reports a content file that could not be fetched, as a signed form, so failing hosts can be traced.
[AppFramework.Lua.LuaOpen]
public class SendCDNErrorReport
{
    private const float TimeoutSeconds = 5f;

    public static IEnumerator SendCDNError(string fileUrl, string errorInfo)
    {
        // A request to an unusable address would never complete; plain http off this machine is not used.
        var reportUrl = AppServices.Current.CdnWarnUrl();
        if (!AddressPolicy.IsAcceptable(reportUrl))
        {
            Debug.LogWarning("SendCDNErrorReport refused the report address \"" + reportUrl + "\": https unless the server is on this machine.");
            yield break;
        }
        var lookup = HostAddress(fileUrl);
        // The lookup runs in the background; the frame goes on meanwhile.
        yield return new WaitUntil(() => lookup.IsCompleted);
        var (ip, failure) = lookup.Result;
        if (failure is not null) Debug.LogException(failure);
        Debug.Log("SendCDNErrorReport CDN IP : " + ip);

        var time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var form = new List<KeyValuePair<string, string>>
        {
            new("filename", fileUrl),
            new("platform", Application.platform.ToString()),
            new("time", time),
            new("sign", Sign(time)),
            new("cdnip", ip),
            new("desc", errorInfo),
        };
        using var request = WebRequest.Post(reportUrl, form);
        request.timeout = TimeoutSeconds;
        yield return request.SendWebRequest();
        if (!string.IsNullOrEmpty(request.error)) Debug.LogError("SendCDNErrorReport " + request.error);
    }

    // Upper-case MD5 of the time text followed by the shared signing text.
    public static string Sign(string time) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(time + AppServices.Current.CdnWarnSecret)));

    // The host's address as text; empty, with the reason, when it cannot be found.
    private static Task<(string Ip, Exception? Failure)> HostAddress(string fileUrl)
    {
        try
        {
            var host = new Uri(fileUrl, UriKind.Absolute).Host;
            if (IPAddress.TryParse(host.Trim('[', ']'), out var literal)) return Task.FromResult((literal.ToString(), (Exception?)null));
            return Dns.GetHostAddressesAsync(host).ContinueWith(t =>
                t.IsCompletedSuccessfully && t.Result.Length > 0
                    ? (t.Result[0].ToString(), null)
                    : ("", t.Exception?.InnerException ?? (Exception)new SocketException((int)SocketError.HostNotFound)),
                TaskScheduler.Default);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            return Task.FromResult(("", (Exception?)e));
        }
    }
}
