using LocalServer;
using LocalServer.Content;
using LocalServer.Platform;
using LocalServer.Rules;

namespace Desktop;

// The local game server in this process, on 127.0.0.1 at a free port, its SQLite file in the user
// data folder, so accounts and tokens outlive the app. It also answers the address table, the
// error collection and the host's stand-ins, and serves the built content as the content server.
public sealed class LocalBackend : IDisposable
{
    public const string DatabaseFile = "localserver.db";

    private readonly LocalGameServer server = new();

    // The server's rules and store read the app's own configuration tables, built from the content sources.
    public const string TablesSource = "config";

    private readonly GameTables? tables;

    // builtTables: the same tables already built (ContentCache.TablesRoot), read instead of compiled when there.
    public LocalBackend(string dataPath, string contentServerRoot, string? contentSources = null, string? builtTables = null)
    {
        var source = contentSources is null ? null : Path.Combine(contentSources, TablesSource);
        tables = builtTables is not null && Directory.Exists(builtTables) ? GameTables.FromFolder(builtTables)
            : source is not null && Directory.Exists(source) ? GameTables.FromSources(source)
            : null;
        DatabasePath = Path.Combine(dataPath, DatabaseFile);
        Content = new ContentServer(contentServerRoot);
        Platform.Addresses.Set("UpdateUrl", ContentServer.Route);
    }

    public string DatabasePath { get; }
    public ContentServer Content { get; }
    public PlatformServices Platform { get; } = new();
    public string? BaseUrl => server.BaseUrl;
    public LocalGameServer Server => server;

    // Starts the server; the first calls' start-up is paid in the background while the app boots.
    public string Start(int port = 0)
    {
        var url = server.Start(new LocalServerOptions
        {
            DatabasePath = DatabasePath,
            Port = port,
            Platform = Platform,
            Endpoints = [Content.Map],
            Tables = tables,
        });
        // The content route too, with a name it has no file for, so no file counts as served.
        _ = server.WarmUp(ContentServer.Route + "/warm-up");
        return url;
    }

    public void Stop() => server.Stop();

    public void Dispose() => server.Dispose();
}
