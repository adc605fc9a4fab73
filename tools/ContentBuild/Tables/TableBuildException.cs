namespace ContentBuild.Tables;

// A table source or table file that cannot be built or read; each error names the file, the row and the reason.
public sealed class TableBuildException(IReadOnlyList<string> errors) : Exception(string.Join(Environment.NewLine, errors))
{
    public TableBuildException(string error) : this([error])
    {
    }

    public IReadOnlyList<string> Errors { get; } = errors;
}
