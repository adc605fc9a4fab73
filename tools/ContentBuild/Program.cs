/*
 * Command line entry: Run picks the command, and for a build parses the flags into a Holder,
 * resolves them to folders and builds. The result is then either printed as a dump or laid out on
 * disk. Main only binds Run to the console; Run takes its writers as arguments and returns the
 * exit code, so it can be called without a process.
 */
using Cli;

namespace ContentBuild;

// ContentBuild [build] [options]   content/ to the package and server folders
// ContentBuild --dump [options]    print bundles, dependencies, offsets and table lines; writes nothing
// ContentBuild tables [...]        the configuration table compiler
public static class Program
{
    /// <summary>
    /// A throwaway Holder will do, as only the text is read and no flag is parsed into it.
    /// </summary>
    public static string Usage => Describe(new Holder()).Usage;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // A first argument that is missing or starts with '-' means "build".
        var command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "build";
        // The command word is cut off only if it was given: "--dump" is passed on whole, while
        // "build --dump" leaves "--dump".
        var rest = command == "build" && (args.Length == 0 || args[0].StartsWith('-')) ? args : args[1..];
        try
        {
            switch (command)
            {
                case "build":
                    var h = new Holder();
                    var flags = Describe(h);
                    // A non-null exit code ends the run here, before any folder is looked up.
                    if (flags.Finish(flags.Parse(rest), output, errors) is { } exit) return exit;
                    var options = BuildOptions.Resolve(h.Content, h.Map, h.Package, h.Server);
                    // A dump does the full build, so it fails on the same content faults, but
                    // returns before ContentOutput.Write can empty the output folders.
                    if (h.Dump)
                    {
                        output.Write(BuildDump.Format(options.Build()));
                        return ExitCode.Success;
                    }
                    var result = options.Build();
                    ContentOutput.Write(result, options.PackageRoot, options.ServerRoot);
                    output.WriteLine($"Built {result.Bundles.Count} bundles for {result.Platform}: package {options.PackageRoot}, server {options.ServerRoot}");
                    return ExitCode.Success;
                case "tables":
                    return Tables.TablesCli.Run(rest, output, errors);
                default:
                    errors.WriteLine($"Unknown command {command}.");
                    errors.WriteLine(Usage);
                    errors.WriteLine("Run ContentBuild --help for what each flag does.");
                    return ExitCode.Usage;
            }
        }
        catch (ContentBuildException e)
        {
            // Only faults meant for the content's author end up here as one line; other exceptions
            // pass through to the caller.
            errors.WriteLine("Content build failed: " + e.Message);
            return ExitCode.Failure;
        }
    }

    private static Flags Describe(Holder h) => new Flags("ContentBuild [build | tables ...]",
            "Turns content/ into bundles, a manifest, version tables and table files (\"ContentBuild tables --help\": the table compiler).")
        .Option("--content", "DIR", "the content sources (default: the nearest content/ folder here or above)", v => Set(ref h.Content, v))
        .Option("--map", "FILE", "the bundle map (default: bundles.json in the content folder)", v => Set(ref h.Map, v))
        .Option("--package", "DIR", "where the package folder goes (default: out/package beside content/)", v => Set(ref h.Package, v))
        .Option("--server", "DIR", "where the server folder goes (default: out/server beside content/)", v => Set(ref h.Server, v))
        .Switch("--dump", "print bundles, dependencies, offsets and table lines instead of writing anything", () => h.Dump = true);

    /// <summary>
    /// Stores the text as given and returns null for every value; BuildOptions.Resolve later makes
    /// the paths absolute.
    /// </summary>
    private static string? Set(ref string? field, string value)
    {
        field = value;
        return null;
    }

    /// <summary>
    /// Fields, not properties, because Set takes them by ref. A null means the flag was not given,
    /// which Resolve replaces with a default.
    /// </summary>
    private sealed class Holder
    {
        public string? Content, Map, Package, Server;
        public bool Dump;
    }
}
