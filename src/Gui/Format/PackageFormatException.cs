namespace Gui.Format;

/// <summary>A package description that cannot be used, with the file and line at fault.</summary>
public sealed class PackageFormatException(string file, int line, string problem)
    : Exception(line > 0 ? $"{file}({line}): {problem}" : $"{file}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
