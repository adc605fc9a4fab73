namespace Cli;

// The outcome of reading a command line: go on, show the help, or stop with an error.
public sealed record FlagParse(string? Error, bool Help, IReadOnlyList<string> Positionals)
{
    public bool Ok => Error is null && !Help;
}
