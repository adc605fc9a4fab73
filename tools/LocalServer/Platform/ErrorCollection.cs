using System.Security.Cryptography;

namespace LocalServer.Platform;

// The error collection service: a fingerprint is new once; its details are taken only with the
// signature handed out for it, once.
public sealed class ErrorCollection
{
    public const int MaxInfoLength = 64 * 1024;
    public const int MaxReports = 10_000;

    private readonly object gate = new();
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> signatures = new(StringComparer.Ordinal);
    private readonly List<ErrorReport> reports = new();
    private readonly List<string> fingerprints = new();

    public IReadOnlyList<ErrorReport> Reports()
    {
        lock (gate) return reports.ToArray();
    }

    // Every fingerprint posted, new or not, in arrival order.
    public IReadOnlyList<string> Fingerprints()
    {
        lock (gate) return fingerprints.ToArray();
    }

    public static bool IsFingerprint(string code) => code.Length == 32 && code.All(char.IsAsciiHexDigitLower);

    // The signature for the details when the fingerprint is new, else null.
    public string? Announce(string code)
    {
        lock (gate)
        {
            if (fingerprints.Count < MaxReports) fingerprints.Add(code);
            if (!seen.Add(code) || reports.Count >= MaxReports) return null;
            var sign = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            signatures[code] = sign;
            return sign;
        }
    }

    public bool Accept(string sign, ErrorReport report)
    {
        lock (gate)
        {
            if (!signatures.TryGetValue(report.Code, out var expected)
                || !CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(expected), System.Text.Encoding.ASCII.GetBytes(sign)))
                return false;
            signatures.Remove(report.Code);
            reports.Add(report);
            return true;
        }
    }
}
