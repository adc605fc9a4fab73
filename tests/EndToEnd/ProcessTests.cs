/*
 * Launches the built Desktop, LocalServer and ContentBuild programs as separate processes and
 * judges them from outside: by exit code, output, Player.log and the files they leave.
 * ProgramProcess starts, signals and awaits them. Tests that signal the app first poll LogText
 * until a server request has gone out, so that they end a running app and not one still starting.
 * The expected codes are 0 for a good end, 1 for a run that could not do its work and 2 for an
 * unknown flag.
 */
using System.Runtime.InteropServices;
using Desktop;
using TestSupport;

namespace EndToEnd;

// The built programs as a user starts them: signals, no display, --help and bad flags, exit codes.
public sealed class ProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-process-").FullName;

    /// <summary>
    /// Read from disk on each use, so a poll sees new lines. Before the app has created the log
    /// this is an empty text, and the poll simply goes on.
    /// </summary>
    private string LogText => File.Exists(Path.Combine(data, "Player.log")) ? File.ReadAllText(Path.Combine(data, "Player.log")) : "";

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_signal_ends_the_running_app_through_its_teardown(PosixSignal signal)
    {
        using var app = new ProgramProcess("Desktop.dll", ["--headless", "--data", data]);
        // Up, with its in-process server answering: the first request has gone out.
        Assert.True(ProgramProcess.Within(Patience, () => LogText.Contains("Send server request")), "The app never started: " + app.Errors);

        Assert.Equal(0, app.StopWith(signal, TimeSpan.FromSeconds(30)));
        // Where ProgramProcess finds SIGINT ignored, the SIGINT case expects the log to name
        // SIGTERM instead.
        var received = signal == PosixSignal.SIGINT && ProgramProcess.SigintIgnored ? PosixSignal.SIGTERM : signal;
        Assert.Contains($"{received} received: closing the app.", LogText);
        Assert.Contains(Launcher.ClosedLine, LogText);
        Assert.Contains("All assets unloaded", LogText);
    }

    [Fact]
    public void A_run_replaces_a_damaged_compile_recording_with_its_own_and_leaves_no_partial_file()
    {
        var content = Directory.CreateDirectory(Path.Combine(data, AppBoot.ContentFolder)).FullName;
        var kept = Path.Combine(content, StartupProfile.FileName);
        // The fixed seed gives the same bytes in every run; they are kept to compare with the file
        // at the end.
        var damaged = new byte[4096];
        new Random(7).NextBytes(damaged);
        File.WriteAllBytes(kept, damaged);

        // The process has to be gone before the files are checked, so its block closes first.
        using (var app = new ProgramProcess("Desktop.dll", ["--headless", "--data", data]))
        {
            Assert.True(ProgramProcess.Within(Patience, () => LogText.Contains("Send server request")), "The app never started: " + app.Errors);
            Assert.Equal(0, app.StopWith(PosixSignal.SIGTERM, TimeSpan.FromSeconds(30)));
        }

        Assert.False(File.Exists(Path.Combine(content, StartupProfile.RecordingName)));
        // The runtime records nothing on a single core; the damaged file is then played back (and skipped) only.
        if (Environment.ProcessorCount > 1) Assert.NotEqual(damaged, File.ReadAllBytes(kept));
        else Assert.Equal(damaged, File.ReadAllBytes(kept));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]  // set, but no server there
    public void Without_a_display_the_app_says_it_needs_one_and_exits_non_zero(string? display)
    {
        // WAYLAND_DISPLAY is null in both cases, so that a Wayland session on the test machine
        // cannot supply the display that DISPLAY lacks.
        using var app = new ProgramProcess("Desktop.dll", ["--data", data, "--frames", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, app.WaitForExit(Patience));
        Assert.Contains("needs a display", app.Errors);
        Assert.Contains("--headless", app.Errors);
    }

    [Theory]
    [InlineData("Desktop.dll", "--server URL", "--data DIR", "--frames N", "--screenshot FILE", "--headless", "--demo NAME")]
    [InlineData("LocalServer.dll", "--port N", "--db FILE", "--content DIR")]
    [InlineData("ContentBuild.dll", "--content DIR", "--map FILE", "--package DIR", "--server DIR", "--dump")]
    public void Help_describes_every_flag_and_exits_zero(string program, params string[] flags)
    {
        var (code, output, _) = ProgramProcess.Run(program, "--help");

        Assert.Equal(0, code);
        // The flag must begin a line after exactly two spaces, with at least one more space and
        // some text behind it. "  --port N   text" passes; a flag with nothing after it on its
        // line does not.
        foreach (var flag in flags.Append("--help"))
            Assert.Matches(@"(?m)^  " + System.Text.RegularExpressions.Regex.Escape(flag) + @" +\S", output);
    }

    [Theory]
    [InlineData("Desktop.dll")]
    [InlineData("LocalServer.dll")]
    [InlineData("ContentBuild.dll")]
    public void An_unknown_flag_is_named_and_exits_with_code_2(string program)
    {
        var (code, _, errors) = ProgramProcess.Run(program, "--colour", "blue");

        Assert.Equal(2, code);
        Assert.Contains("Unknown option --colour", errors);
        Assert.Contains("--help", errors);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_exits_non_zero()
    {
        // The failure is meant to come from the file's extension alone: the same run with a .png
        // name exits zero in the next test.
        var shot = Path.Combine(data, "shot.unknown-format");
        using var app = new ProgramProcess("Desktop.dll", ["--demo", "shapes", "--data", data, "--frames", "3", "--screenshot", shot]);

        Assert.Equal(1, app.WaitForExit(Patience));
        Assert.Contains("was not saved", app.Errors);
    }

    [WindowFact]
    public void A_saved_screenshot_exits_zero()
    {
        var shot = Path.Combine(data, "shot.png");
        using var app = new ProgramProcess("Desktop.dll", ["--demo", "shapes", "--data", data, "--frames", "3", "--screenshot", shot]);

        Assert.Equal(0, app.WaitForExit(Patience));
        Assert.True(File.Exists(shot));
    }

    public void Dispose() => SharedContent.TryDelete(data);
}
