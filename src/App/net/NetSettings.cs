using GameSystems.App;
using System.Collections;

// The server link's defaults; the settings themselves are seams of AppServices.
public static class NetSettings
{
    public const float DefaultRequestTimeout = 30f;

    // The shared signing text of the content-server failure report (12 characters).
    public const string DefaultCdnWarnSecret = "lw-cdn-warn1";

    // The reachability probe's page: the home page of a large public site.
    public const string DefaultProbeUrl = "https://www.wikipedia.org/";

    internal static string AddressTableApiUrl() => FromAddressTable(table => table.ApiUrl);

    internal static string AddressTableCdnWarnUrl() => FromAddressTable(table => table.CdnWarnUrl);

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
    internal static IEnumerator ConfirmBox(string text, string title, Action<bool> answer)
    {
        var box = MessageBox.ShowConfirmBox(text, title, answer);
        if (box.Panel is { } panel) panel.SortingOrder = UISortingOrder.Top;
        return box;
    }
}
