/*
 * A clock that stands still until Advance moves it, so tests can reach an expiry without waiting.
 */
namespace Host.Tests;

public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
