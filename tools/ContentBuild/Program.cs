namespace ContentBuild;

// ContentBuild [build] [options]   content/ to the package and server folders
// ContentBuild --dump [options]    print bundles, dependencies, offsets and table lines; writes nothing
// ContentBuild tables [...]        the configuration table compiler
public static class Program
{
    public const string Usage =
        "usage: ContentBuild [build | --dump | tables ...] [--content DIR] [--map FILE] [--package DIR] [--server DIR]";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var command = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "build";
        var rest = command == "build" && (args.Length == 0 || args[0].StartsWith("--")) ? args : args[1..];
        try
        {
            switch (command)
            {
                case "build" when rest.Contains("--dump"):
                    output.Write(BuildDump.Format(BuildOptions.Parse(rest.Where(a => a != "--dump").ToArray()).Build()));
                    return 0;
                case "build":
                    var options = BuildOptions.Parse(rest);
                    var result = options.Build();
                    ContentOutput.Write(result, options.PackageRoot, options.ServerRoot);
                    output.WriteLine($"Built {result.Bundles.Count} bundles for {result.Platform}: package {options.PackageRoot}, server {options.ServerRoot}");
                    return 0;
                case "tables":
                    return Tables.TablesCli.Run(rest, output, errors);
                default:
                    errors.WriteLine($"Unknown command {command}.");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }
        catch (ContentBuildException e)
        {
            errors.WriteLine("Content build failed: " + e.Message);
            return 1;
        }
    }
}
