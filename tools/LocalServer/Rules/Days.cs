namespace LocalServer.Rules;

// Day numbers (days since 1970-01-01 UTC): once-a-day rules compare them.
internal static class Days
{
    public static long Today(TimeProvider time) => time.GetUtcNow().ToUnixTimeSeconds() / 86400;
}
