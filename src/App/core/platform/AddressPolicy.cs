using System.Net;

namespace GameSystems.App;

// Which addresses the app takes from the server's address table: http or https, and https unless
// the host is loopback, so nothing on the network can downgrade or redirect the app's traffic.
public static class AddressPolicy
{
    public static bool IsAcceptable(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
