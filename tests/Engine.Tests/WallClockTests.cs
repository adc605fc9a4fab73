/*
 * Checks that the engine's wall clock is driven by the headless host and not by the machine's
 * time, so tests that depend on the time of day can be repeated exactly. The host must exist
 * before WallClock is read, since its options supply the start time and the zone.
 */
using Engine;

namespace Engine.Tests;

public sealed class WallClockTests
{
    [Fact]
    public void The_headless_clock_starts_where_it_is_told_and_moves_only_with_the_stepped_frames()
    {
        var start = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
        using var host = new HeadlessHost(new HostOptions { FrameStep = 0.5, ConsoleLog = false, WallClockStart = start });
        Assert.Equal(start, WallClock.UtcNow);
        host.Step(4);
        // Four frames of 0.5 s make 2 s.
        Assert.Equal(start.AddSeconds(2), WallClock.UtcNow);
        host.AdvanceRealTime(86400 * 10);
        // Ten days are added on top of the 2 s already stepped. With no zone given, local time is
        // expected to equal UTC.
        Assert.Equal(new DateTime(2026, 3, 11, 8, 0, 2), WallClock.Now);
    }

    [Fact]
    public void A_test_can_set_the_clock_and_local_time_follows_the_chosen_zone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus8", TimeSpan.FromHours(8), "Plus8", "Plus8");
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false, WallClockZone = zone });
        host.SetWallClock(new DateTimeOffset(2026, 11, 11, 0, 0, 0, TimeSpan.Zero));
        // Midnight UTC is 08:00 in a zone eight hours ahead.
        Assert.Equal(new DateTime(2026, 11, 11, 8, 0, 0), WallClock.Now);
        Assert.Same(zone, WallClock.Provider.LocalTimeZone);
    }
}
