/*
 * Checks PlanetTime, the in-game calendar, against a wall clock that the test host controls. Now
 * places that clock a number of seconds from Start, and GetTime must turn the distance into a date
 * running 24 times faster. The galaxy is not opened here; the constructor registers a bare
 * PlanetProxy instead.
 */
using System.Globalization;
using Engine;
using Planet;

namespace App.Tests.Galaxy;

[Collection(GalaxyCollection.Name)]
public sealed class PlanetTimeTests : IDisposable
{
    // Constant row 1007 of the app's tables.
    private static readonly DateTime Start = new(2026, 1, 1, 8, 0, 0, DateTimeKind.Local);

    private readonly GalaxyWorld galaxy = new();

    public PlanetTimeTests() => GalaxyWorld.Facade.RegisterProxy(new PlanetProxy());

    public void Dispose() => galaxy.Dispose();

    /// <summary>
    /// Negative seconds put the wall clock before the start date.
    /// </summary>
    private void Now(double secondsAfterStart) => galaxy.Host.SetWallClock(new DateTimeOffset(Start.AddSeconds(secondsAfterStart)));

    /// <summary>
    /// Whole seconds are taken before scaling: 0.99 s shows 00, not 23. 3600 s make one day, and
    /// 864000 s make 240 days, which is 29 August of year 1. 11826000000 s make 3285000 days, or
    /// 9000 years of 365 days, and the date reads 9001.01.01.
    /// </summary>
    [Theory]
    [InlineData(0, "1.01.01 00:00:00 ")]
    [InlineData(1, "1.01.01 00:00:24 ")]
    [InlineData(0.99, "1.01.01 00:00:00 ")]
    [InlineData(3600, "1.01.02 00:00:00 ")]
    [InlineData(864000, "1.08.29 00:00:00 ")]
    [InlineData(11826000000, "9001.01.01 00:00:00 ")]
    [InlineData(11826000001, "9001.01.01 00:00:24 ")]
    public void The_clock_runs_24_times_faster_from_the_start_date_in_9000_year_periods(double seconds, string expected)
    {
        Now(seconds);
        var clock = new PlanetTime();

        Assert.Equal(expected, clock.GetTime());
        Assert.Equal(expected, clock.CurrrentTimeText);
        Assert.Equal(24, clock.timeScale);
    }

    [Fact]
    public void A_start_date_in_the_future_shows_the_first_instant_until_it_comes()
    {
        Now(-86400 * 30);
        var clock = new PlanetTime();

        Assert.Equal("1.01.01 00:00:00 ", clock.GetTime());
        // The same clock object is asked again, so the time must be worked out at each call: 2 s
        // times 24 gives 48.
        Now(2);
        Assert.Equal("1.01.01 00:00:48 ", clock.GetTime());
    }

    /// <summary>
    /// Thai and Persian cultures use other default calendars and German another date pattern, so
    /// culture-dependent parsing or formatting would shift the result.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void The_start_date_reads_the_same_under_any_device_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Now(864000);
            var clock = new PlanetTime();

            Assert.Equal(Start, clock.releaseTime);
            Assert.Equal("1.08.29 00:00:00 ", clock.GetTime());
        }
        finally
        {
            // Restored even when an assertion throws, so the culture does not leak into later
            // tests.
            CultureInfo.CurrentCulture = before;
        }
    }
}
