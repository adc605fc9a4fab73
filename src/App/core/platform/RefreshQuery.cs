using System.Globalization;

namespace GameSystems.App;

// The address of the launch-time refresh: the start address with "platform", "version" and
// "intVersion" appended to its query, values encoded.
public static class RefreshQuery
{
    public const string Platform = "android";

    public static string Build(string startUrl, string version, int serverVersion)
    {
        var hashAt = startUrl.IndexOf('#');
        var fragment = hashAt >= 0 ? startUrl[hashAt..] : "";
        var address = hashAt >= 0 ? startUrl[..hashAt] : startUrl;
        var query = $"platform={Encode(Platform)}&version={Encode(version)}&intVersion={serverVersion.ToString(CultureInfo.InvariantCulture)}";
        return address + Separator(address) + query + fragment;
    }

    private static string Separator(string address) =>
        !address.Contains('?') ? "?" : address.EndsWith('?') || address.EndsWith('&') ? "" : "&";

    private static string Encode(string value) => Uri.EscapeDataString(value);
}
