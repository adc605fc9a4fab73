using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using LocalServer.Platform;

namespace TestSupport;

// The local server's platform endpoints on 127.0.0.1, with a count of requests per path and optional
// replacements of a path's answer for fault cases. Linked into the app and the host tests.
public sealed class PlatformServer : IDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly ConcurrentDictionary<string, Func<HttpContext, Task>> overrides = new();
    private readonly ConcurrentDictionary<string, long> tokens = new();

    public PlatformServer(TimeProvider? time = null)
    {
        Services = new PlatformServices(time);
        // The game server's sessions are not here: the users this server signs in stand in for them.
        Services.Payments.Authenticate = (uid, token) => tokens.TryGetValue(token, out var id) && id.ToString() == uid ? id : null;
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.Use(async (http, next) =>
        {
            var path = http.Request.Path.Value ?? "";
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (overrides.TryGetValue(path, out var handler)) await handler(http);
            else await next(http);
        });
        PlatformEndpoints.Map(app, Services);
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single().TrimEnd('/');
    }

    public PlatformServices Services { get; }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    // A login token for the user, as the game server's sign-in would issue it.
    public string SignIn(long userId)
    {
        var token = Guid.NewGuid().ToString("N");
        tokens[token] = userId;
        return token;
    }

    public int Hits(string path) => hits.GetValueOrDefault(path);

    public void Override(string path, string body, int status = 200) => overrides[path] = async http =>
    {
        http.Response.StatusCode = status;
        await http.Response.WriteAsync(body);
    };

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
