using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;

namespace LocalServer.Api;

// Per-client limits on the sign-in operations, which all share the one API route and so cannot be
// told apart by the rate-limiting middleware: the same fixed-window limiters, taken by the handlers.
internal sealed class ClientLimits(LocalServerOptions options) : IDisposable
{
    private readonly PartitionedRateLimiter<string> signIns = Limiter(options.SignInLimit);
    private readonly PartitionedRateLimiter<string> codes = Limiter(options.PhoneCodeLimit);
    private readonly PartitionedRateLimiter<string> codesPerPhone = Limiter(options.PhoneCodesPerPhone);

    // The client a request comes from: its remote address.
    public static string KeyOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public bool SignIn(string client) => Take(signIns, client);

    // A new sign-in code: within the client's limit and the phone number's, so that asking again and
    // again cannot renew the tries at a code without end.
    public bool PhoneCode(string client, string phone) => Take(codes, client) && Take(codesPerPhone, phone);

    public static FixedWindowRateLimiterOptions Window(RateLimit limit) => new()
    {
        PermitLimit = limit.Permits,
        Window = limit.Window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public void Dispose()
    {
        signIns.Dispose();
        codes.Dispose();
        codesPerPhone.Dispose();
    }

    private static PartitionedRateLimiter<string> Limiter(RateLimit limit) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(limit)));

    private static bool Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }
}
