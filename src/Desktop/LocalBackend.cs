using LocalServer;

namespace Desktop;

// The local game server in this process, on 127.0.0.1 at a free port, its SQLite file in the user
// data folder, so accounts and tokens outlive the app.
public sealed class LocalBackend : IDisposable
{
    public const string DatabaseFile = "localserver.db";

    private readonly LocalGameServer server = new();

    public LocalBackend(string dataPath, string contentServerRoot)
    {
        DatabasePath = Path.Combine(dataPath, DatabaseFile);
        ContentServerRoot = contentServerRoot;
    }

    public string DatabasePath { get; }
    public string ContentServerRoot { get; }
    public string? BaseUrl => server.BaseUrl;
    public LocalGameServer Server => server;

    public string Start(int port = 0) => server.Start(new LocalServerOptions
    {
        DatabasePath = DatabasePath, Port = port, Endpoints = [new LocalServer.Content.ContentServer(ContentServerRoot).Map],
    });

    public void Stop() => server.Stop();

    public void Dispose() => server.Dispose();
}
