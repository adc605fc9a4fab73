namespace LocalServer;

// "[--port N] [--db FILE] [--content DIR] [--tables DIR]"
public static class CommandLine
{
    public const string Usage = "usage: LocalServer [--port N] [--db FILE] [--content DIR] [--tables DIR]  (port 0 or none: a free port;\n" +
        "  no file: state in memory; --content: a server folder built by ContentBuild, served as the content server;\n" +
        "  --tables: built table files (ContentBuild tables build), else content/config above the program)";

    public static LocalServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LocalServerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, System.Globalization.NumberStyles.None, null, out var port) && port <= 65535:
                    options = options with { Port = port };
                    i++;
                    break;
                case "--db" when !string.IsNullOrWhiteSpace(value):
                    options = options with { DatabasePath = Path.GetFullPath(value) };
                    i++;
                    break;
                case "--content" when !string.IsNullOrWhiteSpace(value) && Directory.Exists(value):
                    var content = new Content.ContentServer(Path.GetFullPath(value));
                    var platform = new Platform.PlatformServices();
                    platform.Addresses.Set("UpdateUrl", Content.ContentServer.Route);
                    options = options with { Platform = platform, Endpoints = [content.Map] };
                    i++;
                    break;
                case "--tables" when !string.IsNullOrWhiteSpace(value) && Directory.Exists(value):
                    options = options with { Tables = Rules.GameTables.FromFolder(Path.GetFullPath(value)) };
                    i++;
                    break;
                default:
                    error = $"unexpected argument \"{args[i]}\"" + (value is null ? "" : $" (before \"{value}\")");
                    return null;
            }
        }
        return options;
    }
}
