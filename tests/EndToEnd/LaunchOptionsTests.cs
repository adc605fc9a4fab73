/*
 * Checks how a command-line argument array becomes a LaunchOptions value. The tests call Parse and
 * read problems from its out error string, where null means the arguments were accepted; a second
 * overload also reports whether help was asked for. Expected values are compared as whole objects,
 * so the positional order of frames, screenshot, headless, data, server and demo matters here. One
 * test leaves parsing aside and checks the demo registry behind the demo names.
 */
using Desktop;

namespace EndToEnd;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void No_flags_run_the_app_against_the_local_server()
    {
        var options = LaunchOptions.Parse([], out var error);

        Assert.Null(error);
        Assert.Equal(new LaunchOptions(null, null, false, null), options);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // The server address goes in with a trailing slash and is expected back without it.
        var options = LaunchOptions.Parse(
            ["--server", "https://game.example/", "--data", "/tmp/d", "--frames", "30", "--screenshot", "a.png", "--headless", "--demo", "shapes"], out var error);

        Assert.Null(error);
        Assert.Equal(new LaunchOptions(30, "a.png", true, "/tmp/d", "https://game.example", "shapes"), options);
    }

    [Theory]
    [InlineData("--server", "http://game.example", "https")]
    [InlineData("--server", "ftp://127.0.0.1", "https")]
    [InlineData("--server", "not an address", "https")]
    [InlineData("--demo", "nothing", "shapes")]
    [InlineData("--frames", "0", "positive")]
    [InlineData("--frames", "-3", "positive")]
    [InlineData("--bogus", "", "Unknown option")]
    public void A_bad_flag_is_named_in_the_error(string flag, string value, string hint)
    {
        // An empty value stands for no value: "--bogus" is then passed alone, not followed by an
        // empty argument.
        LaunchOptions.Parse(value.Length > 0 ? [flag, value] : [flag], out var error);

        Assert.NotNull(error);
        Assert.Contains(hint, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "3", "--help")]
    [InlineData("--bogus", "--help")]
    public void Help_anywhere_asks_for_the_help_and_nothing_else(params string[] args)
    {
        // Help outranks errors: "--bogus --help" must leave error null although "--bogus" alone is
        // rejected.
        LaunchOptions.Parse(args, out var error, out var help);

        Assert.True(help);
        Assert.Null(error);
        // The two leading spaces tie the match to an indented entry in the help text, so a flag
        // mentioned mid-sentence after a single space does not count.
        foreach (var flag in new[] { "--server", "--data", "--frames", "--screenshot", "--headless", "--demo" })
            Assert.Contains("  " + flag, LaunchOptions.Help);
    }

    [Fact]
    public void A_flag_without_its_value_is_named()
    {
        LaunchOptions.Parse(["--data"], out var error, out var help);

        Assert.False(help);
        Assert.Equal("--data needs a value (DIR).", error);
    }

    [Fact]
    public void A_loopback_server_may_be_plain_http()
    {
        var options = LaunchOptions.Parse(["--server", "http://127.0.0.1:5000"], out var error);

        Assert.Null(error);
        Assert.Equal("http://127.0.0.1:5000", options.Server);
    }

    [Fact]
    public void The_shapes_demo_is_registered_and_opens_as_a_boot()
    {
        Assert.Contains("shapes", Demos.Names);
        Assert.IsType<TestSceneBoot>(Demos.Create("shapes"));
    }

    [Fact]
    public void A_replay_file_is_read_and_needs_a_name()
    {
        var options = LaunchOptions.Parse(["--demo", "input", "--replay", "drag.replay"], out var error);
        Assert.Null(error);
        Assert.Equal(("input", "drag.replay"), (options.Demo, options.Replay));

        LaunchOptions.Parse(["--replay"], out error);
        Assert.Contains("--replay needs a value (FILE)", error);
    }
}
