namespace Engine.Core;

// Wall time that moves only with a stepped real-time source, in a fixed zone: "now" in tests.
internal sealed class SteppedWallClock(DateTimeOffset start, TimeZoneInfo zone, Func<double> realNow) : TimeProvider
{
    private TimeSpan offset;

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => (start + offset + TimeSpan.FromSeconds(realNow())).ToUniversalTime();

    // Jumps so that now reads the given instant; later steps move on from there.
    public void Set(DateTimeOffset now) => offset += now - GetUtcNow();
}
