namespace Weaver;

// Weaver <assembly.dll> [--references <file listing one reference path a line>]
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 3) || (args.Length == 3 && args[1] != "--references"))
        {
            Console.Error.WriteLine("usage: Weaver <assembly.dll> [--references <file>]");
            return 2;
        }
        var assembly = args[0];
        try
        {
            var references = args.Length == 3 ? File.ReadAllLines(args[2]).Where(l => l.Length > 0) : [];
            var summary = HotfixWeaver.Weave(assembly, references);
            Console.WriteLine($"Weaver: {Path.GetFileName(assembly)}: {summary}");
            return 0;
        }
        catch (Exception e)
        {
            // MSBuild's canonical error form, so the build fails with this line.
            var message = e is WeaveException or IOException or BadImageFormatException ? e.Message : e.ToString();
            Console.Error.WriteLine($"{assembly} : error HOTFIX1: {message}");
            return 1;
        }
    }
}
