/*
 * Runs the table compiler from the command line: build goes to TableCompiler.CompileFolder and
 * dump to TableDump. Flags looks at the arguments first and may end the run with its own exit
 * code. Results go to output and problems to error; the code is 0 on success and 1 when a table or
 * file fails.
 */
using Cli;

namespace ContentBuild.Tables;

// "tables build SOURCE_DIR OUT_DIR" and "tables dump TABLE_FILE".
public static class TablesCli
{
    public const string Usage = "usage: tables build <source folder> <output folder> | tables dump <table file>";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var flags = new Flags("ContentBuild tables", "The configuration table compiler: JSON rows per table to table files, and back to text.")
            .Positionals("build <source folder> <output folder> | dump <table file>");
        var parse = flags.Parse(args);
        if (flags.Finish(parse, output, error) is { } exit) return exit;
        try
        {
            // The patterns match the exact number of words, so "build" with a single folder falls
            // through to the usage line.
            switch (args)
            {
                case ["build", var source, var target]:
                    var written = TableCompiler.CompileFolder(source, target);
                    output.WriteLine($"Built {written.Count} tables into {target}");
                    return 0;
                case ["dump", var file]:
                    output.WriteLine(TableDump.Dump(file));
                    return 0;
                default:
                    error.WriteLine(Usage);
                    return ExitCode.Usage;
            }
        }
        catch (TableBuildException e)
        {
            foreach (var line in e.Errors)
                error.WriteLine(line);
            return 1;
        }
        catch (IOException e)
        {
            // Missing files and folders arrive here too, as their exceptions derive from
            // IOException.
            error.WriteLine(e.Message);
            return 1;
        }
    }
}
