/*
 * Turns the command line into a LaunchOptions record. Describe declares the flags once, and
 * parsing, the usage line and the help text are all built from that one declaration. Each value
 * handler writes into a shared Builder and returns null to accept or a message to refuse. Parse
 * then fills in defaults and copies the Builder into the immutable record.
 */
using System.Globalization;
using Cli;

namespace Desktop;

// The command line: --server URL, --data DIR, --frames N, --screenshot FILE, --headless, --demo NAME, --replay FILE, --help.
public sealed record LaunchOptions(int? Frames, string? Screenshot, bool Headless, string? DataPath, string? Server = null, string? Demo = null, string? Replay = null)
{
    public static string Usage => Describe(new Builder()).Usage;

    public static string Help => Describe(new Builder()).Help;

    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error) => Parse(args, out error, out _);

    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        // The handlers fill b while the arguments are parsed, so it can be read only after that
        // call.
        var b = new Builder();
        var parse = Describe(b).Parse(args);
        (error, help) = (parse.Error, parse.Help);
        // A screenshot without a frame count is taken after the first second.
        if (b.Screenshot is not null && b.Frames is null) b.Frames = 60;
        return new LaunchOptions(b.Frames, b.Screenshot, b.Headless, b.Data, b.Server?.TrimEnd('/'), b.Demo, b.Replay);
    }

    internal static Flags Describe(Builder b) => new Flags("Desktop", "The learning app in a window, with its game server in the same process.")
        .Option("--server", "URL", "use this game and content server instead of the local one (https, or http on loopback)", v =>
        {
            // The value is stored even when it is refused, so callers must look at error before
            // using the options.
            b.Server = v;
            return ServerAddress.IsUsable(v) ? null : $"--server {v}: {ServerAddress.Rule}";
        })
        .Option("--data", "DIR", "keep the user's data (preferences, sign-in, downloads, server state) in DIR", v =>
        {
            b.Data = v;
            return null;
        })
        .Option("--frames", "N", "run N frames, then exit", v =>
        {
            // NumberStyles.None accepts digits only: "+5", " 5" and "1,000" are refused, as is a
            // number too large for an int. "0" parses, then fails the range test.
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                return "--frames needs a positive whole number.";
            b.Frames = n;
            return null;
        })
        .Option("--screenshot", "FILE", "save the last frame as a PNG (after 60 frames unless --frames says); exit 1 when it cannot be saved", v =>
        {
            b.Screenshot = v;
            return null;
        })
        .Switch("--headless", "run without a window (no display needed, no screenshot)", () => b.Headless = true)
        // The demos are found by reflection, which a plain start need not wait for.
        .Option("--demo", "NAME", () => "show one feature on its own instead of the app: " + string.Join(", ", Demos.Names), v =>
        {
            b.Demo = v;
            return Demos.Names.Contains(v) ? null : $"No demo named {v}; there are: {string.Join(", ", Demos.Names)}.";
        })
        .Option("--replay", "FILE", "play recorded input (pointer and key events by frame) from the first frame", v =>
        {
            b.Replay = v;
            return null;
        });

    internal sealed class Builder
    {
        public int? Frames;
        public string? Screenshot, Data, Server, Demo, Replay;
        public bool Headless;
    }
}
