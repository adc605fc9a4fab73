/*
 * Turns the program's arguments into LocalServerOptions. Describe declares the flags once, and
 * parsing, usage and help are all drawn from that declaration. Each flag's callback checks its
 * value and replaces the options in a shared Holder, so flags add up whatever their order.
 */
using Cli;

namespace LocalServer;

// "[--port N] [--db FILE] [--content DIR] [--tables DIR]"
public static class CommandLine
{
    /// <summary>
    /// The Holder is a throwaway here, since only the flag descriptions are read.
    /// </summary>
    public static string Usage => Describe(new Holder()).Usage;

    public static string Help => Describe(new Holder()).Help;

    public static LocalServerOptions? Parse(IReadOnlyList<string> args, out string? error) => Parse(args, out error, out _);

    // Null on an error or when the help was asked for.
    public static LocalServerOptions? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        var holder = new Holder();
        // Parsing runs the callbacks that fill the holder, so its options are read only
        // afterwards. After an error they may be half filled, and null is returned instead.
        var parse = Describe(holder).Parse(args);
        (error, help) = (parse.Error, parse.Help);
        return parse.Ok ? holder.Options : null;
    }

    /// <summary>
    /// A callback returns null to accept its value, or the message to show as the error.
    /// </summary>
    private static Flags Describe(Holder h) => new Flags("LocalServer", "The local game and content server on 127.0.0.1. SIGTERM or Ctrl+C stops it.")
        .Option("--port", "N", "listen on port N (0 or none: a free port)", v =>
        {
            // NumberStyles.None takes digits only, so "-1", "+80" and " 80" are refused; 65535
            // passes and 65536 does not.
            if (!int.TryParse(v, System.Globalization.NumberStyles.None, null, out var port) || port > 65535)
                return $"--port {v}: a port is a whole number from 0 to 65535.";
            h.Options = h.Options with { Port = port };
            return null;
        })
        .Option("--db", "FILE", "keep the state in this SQLite file (none: in memory)", v =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--db needs a file name.";
            h.Options = h.Options with { DatabasePath = Path.GetFullPath(v) };
            return null;
        })
        .Option("--content", "DIR", "serve DIR, a server folder built by ContentBuild, as the content server", v =>
        {
            if (string.IsNullOrWhiteSpace(v) || !Directory.Exists(v)) return $"--content {v}: no such folder.";
            // Content needs both halves: the platform's UpdateUrl points clients at the route, and
            // the endpoint serves it.
            var content = new Content.ContentServer(Path.GetFullPath(v));
            var platform = new Platform.PlatformServices();
            platform.Addresses.Set("UpdateUrl", Content.ContentServer.Route);
            h.Options = h.Options with { Platform = platform, Endpoints = [content.Map] };
            return null;
        })
        .Option("--tables", "DIR", "read the store, prices, unlocks, planets and tasks from DIR, table files built by \"ContentBuild tables build\" (none: content/config above the program)", v =>
        {
            if (string.IsNullOrWhiteSpace(v) || !Directory.Exists(v)) return $"--tables {v}: no such folder.";
            h.Options = h.Options with { Tables = Rules.GameTables.FromFolder(Path.GetFullPath(v)) };
            return null;
        });

    private sealed class Holder
    {
        /// <summary>
        /// A mutable field, because each "with" makes a new options object that the next callback
        /// must build on.
        /// </summary>
        public LocalServerOptions Options = new();
    }
}
