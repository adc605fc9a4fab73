using Microsoft.Extensions.Hosting;

namespace LocalServer;

// The server takes no process signals of its own: whoever holds it (the app, the CLI, a test)
// decides when it stops. The default console lifetime would stop the server on SIGTERM or Ctrl+C
// and swallow the signal, leaving the app that embeds it running without its server.
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
