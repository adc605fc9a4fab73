using System.Net;
using LocalServer.Api;
using LocalServer.Api.Handlers;
using LocalServer.Commerce;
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

    // Faults of the replies (slow, cut), kept across stops and starts.
    public ApiFaults Faults { get; } = new();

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
            var app = Build(options, db, Faults);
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

    // What a server's start and first requests pay once in a process and that needs no running server: the
    // protocol descriptors and the database driver. On a pool thread, so a process that is about to
    // start a server (the app, while its window opens) has it done by the time the server needs it.
    public static Task WarmUpStatics() => Task.Run(() =>
    {
        try
        {
            _ = Network.NetworkReflection.Descriptor;
            _ = Config.ConfigReflection.Descriptor;
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Microsoft.Data.Sqlite.SqliteConnection).TypeHandle);
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException)
        {
            // The server's own start reports what is missing.
        }
    });

    // Pays, on a pool thread, the start-up of the first call of the routes an app calls first: the
    // HTTP stack's first request (on both sides, when the app runs in this process), the reply
    // serialiser, the protocol descriptors and the request handlers' services. Only requests that
    // change nothing are made (the reachability probe, the address table, the version query); a
    // warm-up that fails (the server stopped meanwhile) is of no consequence. alsoGet names further
    // routes of this server to call once (paths from its root, answering anything but changing nothing).
    public Task WarmUp(params string[] alsoGet)
    {
        var baseUrl = BaseUrl;
        var services = web?.Services;
        if (baseUrl is null || services is null) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            try
            {
                _ = Network.NetworkReflection.Descriptor;
                services.GetRequiredService<ApiEndpoint>();
                using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
                using (await http.GetAsync(baseUrl + Routes.Probe)) { }
                using (await http.GetAsync(baseUrl + AddressTable.StartPath + "?platform=warmup&version=0&intVersion=0")) { }
                foreach (var path in alsoGet)
                    using (await http.GetAsync(baseUrl + path)) { }
                var envelope = new Network.CommonReq { Msgarr = { new Network.Submsg { Cmd = (int)Network.OpCode.Versions } } };
                using var body = new ByteArrayContent(Google.Protobuf.MessageExtensions.ToByteArray(envelope));
                using (await http.PostAsync(baseUrl + Routes.Api, body)) { }
            }
            catch (Exception e) when (e is HttpRequestException or ObjectDisposedException or InvalidOperationException or TaskCanceledException)
            {
                // Stopped before the warm-up was done: the first real call pays its own start-up.
            }
        });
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

    // Operator hooks of the store and the campaigns (tests and whoever runs the server use them).
    // type: 0 month, 1 year, 2 all courses, 3 quarter, 4 unit.
    public string IssueRedeemCode(int type, DateTimeOffset expires) => Service<RedeemCodes>().Issue(type, expires);

    // A receipt the stand-in app store signed for a purchase of the product.
    public string AppStoreReceipt(string productId, string transactionId) => Service<AppStoreReceipts>().Issue(productId, transactionId);

    internal void SetCampaignAnswer(int op, int selector, Google.Protobuf.IMessage answer) => Service<CampaignAnswers>().Set(op, selector, answer);

    public bool RecordInvitation(long inviterId, long inviteeId) => Service<Crystals>().Invite(inviterId, inviteeId);

    public int AddGalleryWork(long? userId, string authorName, string title, string imgUrl, bool recommended = false) =>
        Service<Gallery>().Add(userId, authorName, title, "", imgUrl, recommended);

    public void Dispose() => Stop();

    public async ValueTask DisposeAsync() => await StopAsync();

    private T Service<T>() where T : notnull =>
        (web ?? throw new InvalidOperationException("The server is not running.")).Services.GetRequiredService<T>();

    private static WebApplication Build(LocalServerOptions options, ServerDatabase db, ApiFaults faults)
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
        services.AddSingleton(options);
        services.AddSingleton(options.Tables ?? Rules.GameTables.Default);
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
        services.AddSingleton<Accounts>();
        services.AddSingleton<Planets>();
        services.AddSingleton<Learning>();
        services.AddSingleton<StudyPlans>();
        services.AddSingleton<AnsweredRequests>();
        services.AddSingleton<Rules.Learners>();
        services.AddSingleton<Placements>();
        services.AddSingleton<StoreCatalog>();
        services.AddSingleton<ServerSettings>();
        services.AddSingleton(s => PaySettings.Load(s.GetRequiredService<ServerSettings>(), options));
        services.AddSingleton<AppStoreReceipts>();
        services.AddSingleton<Orders>();
        services.AddSingleton<Entitlements>();
        services.AddSingleton<RedeemCodes>();
        services.AddSingleton<Coupons>();
        services.AddSingleton<Addresses>();
        services.AddSingleton<Crystals>();
        services.AddSingleton<Gallery>();
        services.AddSingleton<CampaignAnswers>();
        services.AddSingleton<StorePage>();
        services.AddSingleton(s => s.GetRequiredService<PlatformServices>().Payments);
        services.AddSingleton<IOpHandlerGroup, SignInHandlers>();
        services.AddSingleton<IOpHandlerGroup, UserHandlers>();
        services.AddSingleton<IOpHandlerGroup, ProgressHandlers>();
        services.AddSingleton<IOpHandlerGroup>(s => new DeviceHandlers(s.GetRequiredService<Feedback>(), options.ServerVersion));
        services.AddSingleton<IOpHandlerGroup, TestHandlers>();
        services.AddSingleton<IOpHandlerGroup, CourseHandlers>();
        services.AddSingleton<IOpHandlerGroup, CollectionHandlers>();
        services.AddSingleton<IOpHandlerGroup, PlanetHandlers>();
        services.AddSingleton<IOpHandlerGroup, MapHandlers>();
        services.AddSingleton<IOpHandlerGroup, TaskHandlers>();
        services.AddSingleton<IOpHandlerGroup, ClassHandlers>();
        services.AddSingleton<IOpHandlerGroup, StudyPlanHandlers>();
        services.AddSingleton<IOpHandlerGroup, StoreHandlers>();
        services.AddSingleton<IOpHandlerGroup, PaymentHandlers>();
        services.AddSingleton<IOpHandlerGroup, CodeHandlers>();
        services.AddSingleton<IOpHandlerGroup, CampaignHandlers>();
        services.AddSingleton<IOpHandlerGroup, InvitationHandlers>();
        services.AddSingleton<IOpHandlerGroup, CrystalHandlers>();
        services.AddSingleton<IOpHandlerGroup, GalleryHandlers>();
        services.AddSingleton(s =>
        {
            var table = new OpTable();
            foreach (var group in s.GetServices<IOpHandlerGroup>()) group.Register(table);
            return table;
        });
        services.AddSingleton(faults);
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
        var platform = app.Services.GetRequiredService<PlatformServices>();
        PlatformEndpoints.Map(app, platform);
        app.Services.GetRequiredService<StorePage>().Map(app);
        platform.Addresses.Set("PaymentUrl", StorePage.Route);
        ConnectPayments(platform.Payments, app.Services);
        return app;
    }

    // The payment sheet pays as the user whose token it brings, and only that user's order; a paid
    // order is marked and granted here. Orders of an earlier run are known again.
    private static void ConnectPayments(PaymentOrders payments, IServiceProvider services)
    {
        var sessions = services.GetRequiredService<Sessions>();
        var orders = services.GetRequiredService<Orders>();
        var catalog = services.GetRequiredService<StoreCatalog>();
        payments.Authenticate = sessions.Authenticate;
        payments.Confirm = payment => orders.FindByPrepay(payment.PrepayId) is { State: OrderState.Created } order && order.UserId == payment.UserId
            && catalog.Find(order.StoreId) is { } item && orders.Pay(order.Id, item);
        foreach (var order in orders.WithPrepayId())
            payments.Add(new PaymentOrder(order.PrepayId!, order.UserId, order.StoreId, order.PriceFen) { Paid = order.State == OrderState.Paid });
    }
}
