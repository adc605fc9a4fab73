using Microsoft.Extensions.Logging;

namespace LocalServer;

public sealed record LocalServerOptions
{
    // The signing text shared with the app's content-server failure report.
    public const string DefaultCdnWarnSecret = "lw-cdn-warn1";

    // 0 picks a free port.
    public int Port { get; init; }

    // The SQLite file; null keeps the state in memory for the server's lifetime.
    public string? DatabasePath { get; init; }

    public string CdnWarnSecret { get; init; } = DefaultCdnWarnSecret;

    public int ServerVersion { get; init; } = 1;

    public TimeSpan PhoneCodeLifetime { get; init; } = TimeSpan.FromMinutes(5);

    public int PhoneCodeAttempts { get; init; } = 5;

    // The wisdom crystals a new account starts with.
    public int StartingCrystals { get; init; } = 100;

    // The configuration tables the rules and the store read (the store's items, prices, unlocks,
    // planets, tasks); null: content/config of the repository, built as the app's content build builds it.
    public LocalServer.Rules.GameTables? Tables { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    // The key that signs payment requests and the one that signs app-store receipts; null: a key made
    // on the first run and kept in the database.
    public string? MerchantKey { get; init; }

    public string? ReceiptKey { get; init; }

    // Per client (remote address): ample for a person, a test or the app's own start, not for a script.
    public RateLimit SignInLimit { get; init; } = new(30, TimeSpan.FromMinutes(1));

    public RateLimit PhoneCodeLimit { get; init; } = new(5, TimeSpan.FromMinutes(1));

    // Codes for one phone number, from any client: each new code renews the tries.
    public RateLimit PhoneCodesPerPhone { get; init; } = new(3, TimeSpan.FromMinutes(15));

    public RateLimit QrSessionLimit { get; init; } = new(10, TimeSpan.FromMinutes(5));

    // The address table, error collection and host stand-ins' state; a fresh one when not given.
    public LocalServer.Platform.PlatformServices? Platform { get; init; }

    // More routes to serve beside the game server's (the content server, for one).
    public IReadOnlyList<Action<Microsoft.AspNetCore.Routing.IEndpointRouteBuilder>> Endpoints { get; init; } = [];

    // Where the log goes (the CLI adds the console, tests a capture); no sink by default.
    public Action<ILoggingBuilder>? Logging { get; init; }
}
