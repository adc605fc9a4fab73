namespace ContentBuild;

// The "tables" subcommand belongs to the configuration table compiler, which is not part of this build yet.
public static class TablesCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        errors.WriteLine("Tables are not built yet: this ContentBuild has no table compiler.");
        return 1;
    }
}
