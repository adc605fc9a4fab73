using System.Globalization;

namespace Desktop;

// The command line: --server URL, --data DIR, --frames N, --screenshot FILE, --headless, --demo NAME, --replay FILE.
public sealed record LaunchOptions(int? Frames, string? Screenshot, bool Headless, string? DataPath, string? Server = null, string? Demo = null, string? Replay = null)
{
    public const string Usage =
        "usage: Desktop [--server URL] [--data DIR] [--frames N] [--screenshot FILE] [--headless] [--demo NAME] [--replay FILE]";

    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        int? frames = null;
        string? screenshot = null, data = null, server = null, demo = null, replay = null;
        var headless = false;
        for (var i = 0; i < args.Count; i++)
        {
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        error = "--frames needs a positive whole number.";
                    else frames = n;
                    break;
                case "--screenshot":
                    screenshot = Value() ?? (error = "--screenshot needs a file name.");
                    break;
                case "--data":
                    data = Value() ?? (error = "--data needs a folder.");
                    break;
                case "--server":
                    server = Value();
                    if (server is null) error = "--server needs an address.";
                    else if (!ServerAddress.IsUsable(server)) error = $"--server {server}: {ServerAddress.Rule}";
                    break;
                case "--demo":
                    demo = Value();
                    if (demo is null) error = "--demo needs a name: " + string.Join(", ", Demos.Names);
                    else if (!Demos.Names.Contains(demo)) error = $"No demo named {demo}; there are: {string.Join(", ", Demos.Names)}.";
                    break;
                case "--replay":
                    replay = Value() ?? (error = "--replay needs a file of recorded input.");
                    break;
                case "--headless":
                    headless = true;
                    break;
                default:
                    error = $"Unknown option {args[i]}.";
                    break;
            }
            if (error is not null) break;
        }
        // A screenshot without a frame count is taken after the first second.
        if (screenshot is not null && frames is null) frames = 60;
        return new LaunchOptions(frames, screenshot, headless, data, server?.TrimEnd('/'), demo, replay);
    }
}
