using GameSystems.App;
using System.Collections;

// The server link's settings, with their defaults; the composition root may replace them.
public static class NetSettings
{
    public const float DefaultRequestTimeout = 30f;

    // The shared signing text of the content-server failure report (12 characters).
    public const string DefaultCdnWarnSecret = "lw-cdn-warn1";

    // The reachability probe's page: the home page of a large public site.
    public const string DefaultProbeUrl = "https://www.wikipedia.org/";

    public static IServerTransport Transport { get; set; } = new WebRequestTransport(DefaultRequestTimeout);

    // The API address the server proxy takes when it registers.
    public static Func<string> ApiUrl { get; set; } = AddressTableApiUrl;

    // The failure report's address.
    public static Func<string> CdnWarnUrl { get; set; } = AddressTableCdnWarnUrl;

    public static string CdnWarnSecret { get; set; } = DefaultCdnWarnSecret;

    public static string ProbeUrl { get; set; } = DefaultProbeUrl;

    // Asks whether to reconnect after repeated failures: (text, title, answer) gives the waitable dialog.
    public static Func<string, string, Action<bool>, IEnumerator> AskReconnect { get; set; } = ConfirmBox;

    public static void Reset()
    {
        Transport = new WebRequestTransport(DefaultRequestTimeout);
        ApiUrl = AddressTableApiUrl;
        CdnWarnUrl = AddressTableCdnWarnUrl;
        CdnWarnSecret = DefaultCdnWarnSecret;
        ProbeUrl = DefaultProbeUrl;
        AskReconnect = ConfirmBox;
    }

    private static string AddressTableApiUrl() => FromAddressTable(table => table.ApiUrl);

    private static string AddressTableCdnWarnUrl() => FromAddressTable(table => table.CdnWarnUrl);

    // A package without the address table resource is refused by the update check, which reads the
    // table first; until then the address stays empty rather than failing a system's registration.
    private static string FromAddressTable(Func<PackageInfo, string> address)
    {
        try
        {
            return address(PackageInfo.inst);
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    // Above everything else; a box that cannot be shown closes at once and the request is retried.
    private static IEnumerator ConfirmBox(string text, string title, Action<bool> answer)
    {
        var box = MessageBox.ShowConfirmBox(text, title, answer);
        if (box.Panel is { } panel) panel.SortingOrder = UISortingOrder.Top;
        return box;
    }
}
