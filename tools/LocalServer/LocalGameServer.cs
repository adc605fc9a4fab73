using System.Net;
using LocalServer.Api;
using LocalServer.Api.Handlers;
using LocalServer.Platform;
using LocalServer.Reports;
using LocalServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using System.Threading.RateLimiting;

namespace LocalServer;

// The stand-in game server on 127.0.0.1: the request envelope, the failure report and the
// reachability probe, with its state in SQLite.
public sealed class LocalGameServer : IDisposable, IAsyncDisposable
{
    private WebApplication? web;
    private ServerDatabase? database;

    // "http://127.0.0.1:PORT", without a trailing slash; null while stopped.
    public string? BaseUrl { get; private set; }

    public string ApiUrl => Running + Routes.Api;

    public string CdnWarnUrl => Running + Routes.CdnWarning;

    public string ProbeUrl => Running + Routes.Probe;

    private string Running => BaseUrl ?? throw new InvalidOperationException("The server is not running.");

    public string Start(LocalServerOptions? options = null) => StartAsync(options).GetAwaiter().GetResult();

    public async Task<string> StartAsync(LocalServerOptions? options = null, CancellationToken cancellation = default)
    {
        if (web is not null) throw new InvalidOperationException("The server is already running.");
        options ??= new LocalServerOptions();

        var db = new ServerDatabase(options.DatabasePath);
        try
        {
            var app = Build(options, db);
            await app.StartAsync(cancellation);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single().TrimEnd('/');
            (web, database, BaseUrl) = (app, db, address);
            return address;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    public void Stop() => StopAsync().GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        if (web is { } app)
        {
            web = null;
            BaseUrl = null;
            await app.StopAsync();
            await app.DisposeAsync();
        }
        database?.Dispose();
        database = null;
    }

    // Test hook: the user's token stops working, as when the game server ends a session.
    public bool RevokeToken(string userId) =>
        long.TryParse(userId, System.Globalization.NumberStyles.None, null, out var id) && Service<Sessions>().Revoke(id);

    // Test hook: the sign-in code waiting for a phone number (also written to the log).
    public int? PeekPhoneCode(string phone) => Service<PhoneCodes>().Peek(phone);

    public IReadOnlyList<FailureReport> FailureReports() => Service<FailureReports>().All();

    public void Dispose() => Stop();

    public async ValueTask DisposeAsync() => await StopAsync();

    private T Service<T>() where T : notnull =>
        (web ?? throw new InvalidOperationException("The server is not running.")).Services.GetRequiredService<T>();

    private static WebApplication Build(LocalServerOptions options, ServerDatabase db)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LocalGameServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = ApiEndpoint.MaxBodyBytes;
            kestrel.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        options.Logging?.Invoke(builder.Logging);

        var services = builder.Services;
        services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        services.AddSingleton(db);
        services.AddSingleton(options.Time);
        services.AddSingleton<Users>();
        services.AddSingleton<Sessions>();
        services.AddSingleton(s => new PhoneCodes(db, options.Time, options.PhoneCodeLifetime, options.PhoneCodeAttempts));
        services.AddSingleton(_ => new ClientLimits(options));
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(PlatformEndpoints.QrSessionPolicy, http =>
                RateLimitPartition.GetFixedWindowLimiter(ClientLimits.KeyOf(http), _ => ClientLimits.Window(options.QrSessionLimit)));
        });
        services.AddSingleton<Children>();
        services.AddSingleton<Progress>();
        services.AddSingleton<Feedback>();
        services.AddSingleton<FailureReports>();
        services.AddSingleton<IOpHandlerGroup, SignInHandlers>();
        services.AddSingleton<IOpHandlerGroup, UserHandlers>();
        services.AddSingleton<IOpHandlerGroup, ProgressHandlers>();
        services.AddSingleton<IOpHandlerGroup>(s => new DeviceHandlers(s.GetRequiredService<Feedback>(), options.ServerVersion));
        services.AddSingleton<IOpHandlerGroup, TestHandlers>();
        services.AddSingleton(s =>
        {
            var table = new OpTable();
            foreach (var group in s.GetServices<IOpHandlerGroup>()) group.Register(table);
            return table;
        });
        services.AddSingleton<ApiEndpoint>();
        services.AddSingleton(options.Platform ?? new PlatformServices());
        services.AddSingleton(s => new FailureReportEndpoint(
            s.GetRequiredService<FailureReports>(), options.CdnWarnSecret, s.GetRequiredService<ILogger<FailureReportEndpoint>>()));

        var app = builder.Build();
        app.UseRateLimiter();
        app.MapPost(Routes.Api, (HttpContext http, ApiEndpoint api) => api.Handle(http));
        app.MapPost(Routes.CdnWarning, (HttpRequest request, FailureReportEndpoint reports) => reports.Handle(request));
        app.MapGet(Routes.Probe, () => Results.Text("ok"));
        foreach (var map in options.Endpoints) map(app);
        PlatformEndpoints.Map(app, app.Services.GetRequiredService<PlatformServices>());
        return app;
    }
}
