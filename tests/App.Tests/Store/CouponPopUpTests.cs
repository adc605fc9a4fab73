using Engine;

namespace App.Tests.Store;

// When the coupon window pops up: on demand, once per app version and user, once a day and user
// after a course; across days (the wall clock), app updates and users (a second run on the same data).
public sealed class CouponPopUpTests : IDisposable
{
    private static readonly TimeZoneInfo Shanghai = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
    private static readonly DateTimeOffset Morning = new(2026, 6, 1, 9, 0, 0, TimeSpan.FromHours(8));

    private readonly string data = Directory.CreateTempSubdirectory("coupon-data-").FullName;
    private CouponWorld? world;

    public void Dispose()
    {
        world?.Dispose();
        Directory.Delete(data, recursive: true);
    }

    // One run of the app on this test's data folder, with a coupon held.
    private void Run(string version = "1.0.0", DateTimeOffset? now = null, string user = "41", int couponId = 0)
    {
        world?.Dispose();
        world = new CouponWorld(version, Shanghai, now ?? Morning, data);
        CouponWorld.SignIn(user);
        CouponWorld.Hold(couponId);
    }

    // Asks in that mode; true when the window showed, which is then closed again.
    private static bool PopsUp(int mode)
    {
        CouponWorld.CheckInit(mode);
        var shown = CouponWorld.Window != null;
        CouponWorld.Quit();
        return shown;
    }

    [Fact]
    public void Mode_0_shows_every_time_and_clears_the_course_flag()
    {
        Run();
        CouponWorld.BackFromCourse();

        Assert.Equal([true, true], new[] { PopsUp(0), PopsUp(0) });
        Assert.False(CouponWorld.Proxy.isBackFromCourse);
    }

    [Fact]
    public void Mode_1_shows_once_per_version_and_user_and_again_after_an_update_or_for_another_user()
    {
        Run("1.0.0");
        Assert.Equal([true, false], new[] { PopsUp(1), PopsUp(1) });
        Assert.Equal("1.0.041", PlayerPrefs.GetString("keyPlayerPrefsNewPackage"));

        Run("1.0.0");
        Assert.False(PopsUp(1)); // the same version and user on the next start

        Run("1.1.0");
        Assert.Equal([true, false], new[] { PopsUp(1), PopsUp(1) });

        Run("1.1.0", user: "77");
        Assert.True(PopsUp(1));
        Assert.Equal("1.1.077", PlayerPrefs.GetString("keyPlayerPrefsNewPackage"));

        Run("1.1.0", user: "41"); // the device remembers only the last one
        Assert.True(PopsUp(1));
    }

    [Fact]
    public void Mode_2_needs_a_course_first_and_shows_after_the_first_course_of_each_local_day()
    {
        Run();
        Assert.False(PopsUp(2)); // no course yet

        CouponWorld.BackFromCourse();
        Assert.True(PopsUp(2));
        Assert.False(CouponWorld.Proxy.isBackFromCourse);
        Assert.Equal("2026-06-0141", PlayerPrefs.GetString("keyPlayerPrefsEveryday"));

        CouponWorld.BackFromCourse(); // a second course that day
        Assert.False(PopsUp(2));
        Assert.True(CouponWorld.Proxy.isBackFromCourse);

        // 23:30 local time is still the same day; half past midnight is the next.
        world!.Ui.Host.SetWallClock(new DateTimeOffset(2026, 6, 1, 23, 30, 0, TimeSpan.FromHours(8)));
        Assert.False(PopsUp(2));
        world.Ui.Host.SetWallClock(new DateTimeOffset(2026, 6, 2, 0, 30, 0, TimeSpan.FromHours(8)));
        Assert.True(PopsUp(2)); // the flag had stayed set
        Assert.Equal("2026-06-0241", PlayerPrefs.GetString("keyPlayerPrefsEveryday"));

        Run(now: new DateTimeOffset(2026, 6, 2, 10, 0, 0, TimeSpan.FromHours(8)), user: "77");
        CouponWorld.BackFromCourse();
        Assert.True(PopsUp(2)); // another user on the same day
    }

    [Fact]
    public void The_local_day_is_the_devices_not_utc()
    {
        // 2026-06-01 17:00 UTC is already 06-02 at UTC+8.
        Run(now: new DateTimeOffset(2026, 6, 1, 17, 0, 0, TimeSpan.Zero));
        CouponWorld.BackFromCourse();

        Assert.True(PopsUp(2));
        Assert.Equal("2026-06-0241", PlayerPrefs.GetString("keyPlayerPrefsEveryday"));
    }

    [Fact]
    public void Another_mode_clears_the_course_flag_only_while_a_coupon_is_held()
    {
        Run();
        CouponWorld.BackFromCourse();
        Assert.False(PopsUp(7));
        Assert.False(CouponWorld.Proxy.isBackFromCourse);

        CouponWorld.Hold(0, hasCoupon: false);
        CouponWorld.BackFromCourse();
        Assert.False(PopsUp(7));
        Assert.True(CouponWorld.Proxy.isBackFromCourse);
    }

    [Fact]
    public void Without_a_coupon_no_mode_shows_and_no_rule_is_stored()
    {
        Run();
        CouponWorld.Hold(0, hasCoupon: false);
        CouponWorld.BackFromCourse();

        Assert.Equal([false, false, false], new[] { PopsUp(0), PopsUp(1), PopsUp(2) });
        Assert.False(PlayerPrefs.HasKey("keyPlayerPrefsNewPackage"));
        Assert.False(PlayerPrefs.HasKey("keyPlayerPrefsEveryday"));
        Assert.True(CouponWorld.Proxy.isBackFromCourse);
    }

    [Fact]
    public void A_scripts_number_is_a_mode_too()
    {
        Run();

        Assert.True(PopsUp(0));
        CouponWorld.CheckInit(1L);
        Assert.NotNull(CouponWorld.Window);
        CouponWorld.Quit();
        CouponWorld.CheckInit(1.0);
        Assert.Null(CouponWorld.Window);
    }

    [Fact]
    public void A_show_while_the_window_is_open_keeps_the_one_window_but_stores_the_rule()
    {
        Run();
        CouponWorld.CheckInit(0);
        var first = CouponWorld.Window;
        CouponWorld.BackFromCourse();

        CouponWorld.CheckInit(2);

        Assert.Same(first, CouponWorld.Window);
        Assert.False(CouponWorld.Proxy.isBackFromCourse);
        Assert.True(PlayerPrefs.HasKey("keyPlayerPrefsEveryday"));
    }
}
