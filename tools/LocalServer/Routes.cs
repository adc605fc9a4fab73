namespace LocalServer;

// Paths the app's address table points at.
public static class Routes
{
    public const string Api = "/quelvaneApp";
    public const string CdnWarning = "/appApi/conf/warning";
    public const string Probe = "/";
}
