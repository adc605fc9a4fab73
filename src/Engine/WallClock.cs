namespace Engine;

// The date and time of day, from the running host's clock object: the system clock on the desktop, a clock
// that moves with the stepped frames on the headless host. Features that need "now" read it here.
public static class WallClock
{
    public static TimeProvider Provider => World.Current.WallClock;

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    // Local date and time in the clock's zone.
    public static DateTime Now => Provider.GetLocalNow().DateTime;
}
