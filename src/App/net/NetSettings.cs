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

    // The API address the server proxy takes when it registers (the address table's ApiUrl).
    public static Func<string> ApiUrl { get; set; } = () => "";

    // The failure report's address (the address table's CdnWarnUrl).
    public static Func<string> CdnWarnUrl { get; set; } = () => "";

    public static string CdnWarnSecret { get; set; } = DefaultCdnWarnSecret;

    public static string ProbeUrl { get; set; } = DefaultProbeUrl;

    // Asks whether to reconnect after repeated failures: (text, title, answer) gives the waitable
    // dialog. Without a dialog the answer is yes at once, so requests keep being retried.
    public static Func<string, string, Action<bool>, IEnumerator> AskReconnect { get; set; } = Yes;

    public static void Reset()
    {
        Transport = new WebRequestTransport(DefaultRequestTimeout);
        ApiUrl = () => "";
        CdnWarnUrl = () => "";
        CdnWarnSecret = DefaultCdnWarnSecret;
        ProbeUrl = DefaultProbeUrl;
        AskReconnect = Yes;
    }

    private static IEnumerator Yes(string text, string title, Action<bool> answer)
    {
        answer(true);
        yield break;
    }
}
