/*
 * Gives each test its own running server, client, log and clock, since xUnit creates a new class
 * instance for every test.
 */
using Microsoft.Extensions.Logging;
using TestSupport;

namespace LocalServer.Tests;

// A real server on loopback per test, with its log captured.
public abstract class ServerTestBase : IAsyncLifetime
{
    protected LocalGameServer Server { get; } = new();

    protected CapturedLog Log { get; } = new();

    protected ManualTime Time { get; } = new(new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero));

    private protected ApiClient Client { get; private set; } = null!;

    protected virtual LocalServerOptions Options => new() { Time = Time, Logging = logging => logging.AddProvider(Log) };

    public async Task InitializeAsync()
    {
        await Server.StartAsync(Options);
        // The address is read only after the server has started.
        Client = new ApiClient(Server.ApiUrl);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>
    /// The caller owns this client; DisposeAsync disposes only the shared one.
    /// </summary>
    private protected ApiClient NewClient() => new(Server.ApiUrl);
}
