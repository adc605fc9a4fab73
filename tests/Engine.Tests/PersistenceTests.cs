/*
 * Checks what preferences, credentials and the device id leave on disk, and how the engine behaves
 * when those files are damaged, unwritable or left half written. The usual path opens a host on a
 * temporary folder, acts through static classes such as PlayerPrefs, closes the host, then opens
 * another on the same folder to see what was kept. Some tests plant files before the host opens,
 * since it has to meet them as it starts. A log capture is opened ahead of the host where errors
 * matter, so messages from its start are caught too. The last tests cover host settings, the
 * default data path and text resources.
 */
using Engine;

namespace Engine.Tests;

public sealed class PersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fresh GUID gives each
    /// one its own folder. The path is only named here; tests that plant files create the folder
    /// themselves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test case. The check is needed because some tests never touch
    /// the folder, and Directory.Delete throws when its target is missing.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Preferences_survive_a_new_instance()
    {
        // This host is closed before the next one opens, so the values read back below have to
        // come from disk rather than from the first host.
        using (Hosts.Fixed(dataPath: folder))
        {
            PlayerPrefs.SetString("userID", "42");
            PlayerPrefs.SetInt("count", -7);
            PlayerPrefs.SetFloat("volume", 0.75f);
            // Text that must be escaped, and floats at the ends of their range, come back exactly.
            PlayerPrefs.SetString("名字 \"q\"", "小明\n\\\t\u0001</b>");
            // The reads below compare without a tolerance, so floats must be written with enough
            // digits to parse back to the same bits. Epsilon is the smallest positive float and
            // would turn into 0 if it were rounded.
            PlayerPrefs.SetFloat("tiny", float.Epsilon);
            PlayerPrefs.SetFloat("huge", -float.MaxValue);
            PlayerPrefs.SetFloat("tenth", 0.1f);
            PlayerPrefs.SetString("gone", "x");
            PlayerPrefs.DeleteKey("gone");
            PlayerPrefs.Save();
        }
        using (var host = Hosts.Fixed(dataPath: folder))
        {
            Assert.Equal("42", PlayerPrefs.GetString("userID"));
            Assert.Equal(-7, PlayerPrefs.GetInt("count"));
            Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
            Assert.Equal("小明\n\\\t\u0001</b>", PlayerPrefs.GetString("名字 \"q\""));
            Assert.Equal(float.Epsilon, PlayerPrefs.GetFloat("tiny"));
            Assert.Equal(-float.MaxValue, PlayerPrefs.GetFloat("huge"));
            Assert.Equal(0.1f, PlayerPrefs.GetFloat("tenth"));
            Assert.False(PlayerPrefs.HasKey("gone"));
            Assert.Equal("fallback", PlayerPrefs.GetString("missing", "fallback"));
            // The key holds the string "42", yet GetInt gives its default 0: a value of another
            // type counts as absent and is not parsed.
            Assert.Equal(0, PlayerPrefs.GetInt("userID"));
            // Changes made during a frame are written at its end, without an explicit save.
            PlayerPrefs.SetInt("later", 1);
            host.Step();
        }
        using (Hosts.Fixed(dataPath: folder))
            Assert.Equal(1, PlayerPrefs.GetInt("later"));
        // Saving must not leave temporary files in the folder once the hosts have closed.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_reported_as_an_error()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{not json");
        using var capture = new LogCapture();
        using var host = Hosts.Fixed(dataPath: folder);
        // The lookup comes before the log and file checks, so they hold whether the preferences
        // are read at start or at first use.
        Assert.False(PlayerPrefs.HasKey("x"));
        Assert.True(capture.Contains(LogType.Error, "prefs.json"));
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json.bad")));
    }

    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("1e400")]
    public void An_out_of_range_number_in_the_preferences_is_refused_and_the_app_keeps_starting(string number)
    {
        Directory.CreateDirectory(folder);
        var prefs = Path.Combine(folder, "prefs.json");
        // Doubled braces stand for single ones, so the first case writes
        // {"strings":{"userID":"7"},"ints":{},"floats":{"volume":1e39}}. The largest float is
        // about 3.4e38, so 1e39 does not fit, and 1e400 is beyond even a double.
        File.WriteAllText(prefs, $"{{\"strings\":{{\"userID\":\"7\"}},\"ints\":{{}},\"floats\":{{\"volume\":{number}}}}}");
        // The first start meets the bad number, logs an error and saves starts = 1 to a new file.
        // The second start reads that file, must log nothing, and saves starts = 2, which the last
        // line of the test reads back.
        for (var start = 0; start < 2; start++)
        {
            using var capture = new LogCapture();
            using var host = Hosts.Fixed(dataPath: folder);
            Assert.False(PlayerPrefs.HasKey("volume"));
            PlayerPrefs.SetInt("starts", start + 1);
            host.Step(2);
            Assert.Equal(start == 0, capture.Contains(LogType.Error, "prefs.json"));
        }
        Assert.True(File.Exists(prefs + ".bad"));
        using (Hosts.Fixed(dataPath: folder)) Assert.Equal(2, PlayerPrefs.GetInt("starts"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_that_cannot_be_saved_is_refused_when_set(float value)
    {
        using var capture = new LogCapture();
        using (var host = Hosts.Fixed(dataPath: folder))
        {
            // A good value goes in first, so the test can tell a refused value, which leaves 0.5
            // in place, from one that clears or replaces the key.
            PlayerPrefs.SetFloat("volume", 0.5f);
            PlayerPrefs.SetFloat("volume", value);
            host.Step();
            Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
        }
        // The error has to name the key, so that the caller who passed the bad number can be
        // found.
        Assert.True(capture.Contains(LogType.Error, "volume"));
        using (Hosts.Fixed(dataPath: folder)) Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume"));
    }

    [Fact]
    public void A_failed_save_is_logged_once_and_never_stops_the_frames()
    {
        // A folder where the files should be: every write fails.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.json"));
        Directory.CreateDirectory(Path.Combine(folder, "credentials.json"));
        using var capture = new LogCapture();
        using var host = Hosts.Fixed(dataPath: folder);
        PlayerPrefs.SetInt("count", 1);
        // Three frames and then an explicit Save give the same failure several chances to be
        // reported, while the count below allows one entry for prefs.json.
        host.Step(3);
        PlayerPrefs.Save();
        CredentialStore.Set("token", "secret-token");
        // The write failed, but the value stays readable in memory for as long as the host runs.
        Assert.Equal("secret-token", CredentialStore.Get("token"));
        Assert.Equal(1, capture.Entries.Count(e => e.Type == LogType.Error && e.Message.Contains("prefs.json")));
        Assert.True(capture.Contains(LogType.Error, "credentials.json"));
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("secret-token"));
    }

    [Fact]
    public void Copies_left_by_an_interrupted_write_are_removed_at_start()
    {
        // The "N" format gives 32 lowercase hex digits without dashes, and the clean-up goes by
        // that shape.
        var id = Guid.NewGuid().ToString("N");
        var leftovers = new[] { $"credentials.json.{id}.tmp", Path.Combine("Linux", "config", $"versions.txt.{id}.tmp"), Path.Combine("Linux", $"home_ab.{id}.part") };
        // Each name misses the pattern in one way: no id, an id in capitals, an id that is too
        // short, no name before the id, or an ordinary file. Loosening the match would delete a
        // user's own files.
        var kept = new[] { "notes.tmp", $"credentials.json.{id.ToUpperInvariant()}.tmp", "a.1234.tmp", $"{id}.tmp", "prefs.json", "song.part" };
        foreach (var file in leftovers.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, file))!);
            // The text is well-formed JSON with a strings section, because prefs.json is among the
            // files written here and must still be in place afterwards.
            File.WriteAllText(Path.Combine(folder, file), "{\"strings\":{\"token\":\"secret\"}}");
        }
        using (Hosts.Fixed(dataPath: folder))
        {
            Assert.All(leftovers, f => Assert.False(File.Exists(Path.Combine(folder, f)), f));
            Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(folder, f)), f));
        }
    }

    [Fact]
    public void Credentials_live_in_a_file_only_the_user_can_read()
    {
        // Unix file modes are not supported on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using (Hosts.Fixed(dataPath: folder))
        {
            CredentialStore.Set("token", "secret-token");
            // The secret must not turn up among the preferences under the same key.
            Assert.False(PlayerPrefs.HasKey("token"));
        }
        var path = Path.Combine(folder, "credentials.json");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        using (Hosts.Fixed(dataPath: folder))
        {
            Assert.Equal("secret-token", CredentialStore.Get("token"));
            CredentialStore.Delete("token");
            Assert.Null(CredentialStore.Get("token"));
        }
        // Deleting rewrites the file without the secret instead of only forgetting it in memory,
        // and the rewritten file must keep its owner-only mode.
        Assert.DoesNotContain("secret-token", File.ReadAllText(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_readable_by_its_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        string first;
        using (Hosts.Fixed(dataPath: folder)) first = SystemInfo.deviceUniqueIdentifier;
        var path = Path.Combine(folder, "device-id");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // One an earlier version left readable by all is closed on the next read.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        // The mode just set is 0644, readable by all. Reading the id has to return the same text
        // and also bring the file back to 0600.
        using (Hosts.Fixed(dataPath: folder)) Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(32, first.Length);
    }

    [Fact]
    public void Application_and_screen_report_the_hosts_settings()
    {
        using var host = new HeadlessHost(new HostOptions { DataPath = folder, Version = "2.3.4", ScreenWidth = 800, ScreenHeight = 600, ConsoleLog = false });
        Assert.Equal(Path.GetFullPath(folder), Application.persistentDataPath);
        Assert.Equal("2.3.4", Application.version);
        Assert.Equal("Linux", Application.platformFolder);
        Assert.False(Application.isEditor);
        Assert.Equal((800, 600), (Screen.width, Screen.height));
        Assert.Equal(new Rect(0, 0, 800, 600), Screen.safeArea);
        // The area starts at x 40 and is 720 wide, which leaves 40 pixels on both sides of the
        // 800-pixel screen.
        host.SetSafeArea(new Rect(40, 0, 720, 600));
        Assert.Equal(40, Screen.safeArea.x);
        host.SetSafeArea(null);
        host.SetScreenSize(1024, 768);
        host.Step();
        Assert.Equal((1024, 768), (Screen.width, Screen.height));
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Assert.Equal(-1, Screen.sleepTimeout);
        Assert.True(SystemInfo.freeDiskSpaceMB > 0);
    }

    [Fact]
    public void The_standard_data_folder_is_named_even_before_it_exists()
    {
        var home = Path.Combine(folder, "not-yet");
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even if the check fails. A null here means it was unset, and setting null
        // removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            Assert.Equal(Path.Combine(home, "LearningApp"), HostOptions.DefaultDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void Text_resources_are_found_by_key()
    {
        Resources.RegisterText("config/PackageInfo", "{\"a\":1}");
        Assert.Equal("{\"a\":1}", Resources.LoadText("config/PackageInfo"));
        // An unknown key gives null rather than an exception.
        Assert.Null(Resources.LoadText("config/none"));
    }
}
