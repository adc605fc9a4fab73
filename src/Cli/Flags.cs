using System.Text;

namespace Cli;

// The command-line flags of one program: "--name VALUE" options and "--name" switches, each with a
// line of help. "--help" (or "-h") anywhere asks for the help; an unknown flag or a missing or bad
// value is an error naming the flag.
public sealed class Flags(string program, string summary)
{
    private readonly List<Flag> flags = [];
    private string? positionals;

    // A flag with a value; check turns the value into an error message, or null when it is taken.
    public Flags Option(string name, string value, string description, Func<string, string?> check) =>
        Option(name, value, () => description, check);

    // The line of help made only when the help is shown (it may cost more than the parse).
    public Flags Option(string name, string value, Func<string> description, Func<string, string?> check)
    {
        flags.Add(new Flag(name, value, description, check, null));
        return this;
    }

    public Flags Switch(string name, string description, Action set)
    {
        flags.Add(new Flag(name, null, () => description, null, set));
        return this;
    }

    // Words without a leading "--" are accepted and handed back, as named in the usage line.
    public Flags Positionals(string usage)
    {
        positionals = usage;
        return this;
    }

    public string Usage => "usage: " + program + (positionals is null ? "" : " " + positionals) +
        string.Concat(flags.Select(f => f.Value is null ? $" [{f.Name}]" : $" [{f.Name} {f.Value}]"));

    public string Help
    {
        get
        {
            var text = new StringBuilder().AppendLine(summary).AppendLine().AppendLine(Usage).AppendLine();
            var rows = flags.Select(f => (Left: f.Value is null ? f.Name : $"{f.Name} {f.Value}", Description: f.Description()))
                .Append((Left: "--help", Description: "show this help and exit")).ToList();
            var width = rows.Max(r => r.Left.Length) + 2;
            foreach (var (left, description) in rows) text.Append("  ").Append(left.PadRight(width)).AppendLine(description);
            return text.ToString();
        }
    }

    public FlagParse Parse(IReadOnlyList<string> args)
    {
        if (args.Any(a => a is "--help" or "-h")) return new FlagParse(null, true, []);
        var words = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var flag = flags.FirstOrDefault(f => f.Name == arg);
            if (flag is null)
            {
                if (positionals is not null && !arg.StartsWith('-')) words.Add(arg);
                else return Fail(arg.StartsWith('-') ? $"Unknown option {arg}." : $"Unexpected argument \"{arg}\".");
                continue;
            }
            if (flag.Set is { } set)
            {
                set();
                continue;
            }
            if (i + 1 >= args.Count) return Fail($"{arg} needs a value ({flag.Value}).");
            if (flag.Check!(args[++i]) is { } error) return Fail(error);
        }
        return new FlagParse(null, false, words);
    }

    // Prints the help (exit 0) or the error with the usage line (exit 2); null when the program goes on.
    public int? Finish(FlagParse parse, TextWriter output, TextWriter errors)
    {
        if (parse.Help)
        {
            output.Write(Help);
            return ExitCode.Success;
        }
        if (parse.Error is null) return null;
        errors.WriteLine(parse.Error);
        errors.WriteLine(Usage);
        errors.WriteLine($"Run {program} --help for what each flag does.");
        return ExitCode.Usage;
    }

    private static FlagParse Fail(string error) => new(error, false, []);

    private sealed record Flag(string Name, string? Value, Func<string> Description, Func<string, string?>? Check, Action? Set);
}
