/*
 * Renders a finished build as readable text, for inspection or for comparing two builds. Format
 * only reads the result and walks it once, keeping bundles, assets and version lines in the order
 * they already have, so a change of order shows up as a difference in the text.
 */
using System.Text;

namespace ContentBuild;

// The text of --dump: each bundle with its offset, size, digest, dependencies and assets, then versions.txt.
public static class BuildDump
{
    public static string Format(BuildResult result)
    {
        var text = new StringBuilder();
        // Line ends are written as '\n' rather than with AppendLine, whose line end depends on the
        // platform.
        text.Append("platform ").Append(result.Platform).Append('\n');
        foreach (var bundle in result.Bundles)
        {
            text.Append('\n').Append("bundle ").Append(bundle.Name).Append('\n')
                .Append("  offset ").Append(bundle.Offset).Append(", ").Append(bundle.Data.LongLength).Append(" bytes, md5 ")
                .Append(bundle.Md5).Append(bundle.InPackage ? ", in package" : ", server only").Append('\n')
                .Append("  server file ").Append(bundle.ServerFileName).Append('\n')
                .Append("  dependencies: ").Append(List(bundle.Dependencies)).Append('\n')
                .Append("  all dependencies: ").Append(List(bundle.AllDependencies)).Append('\n')
                .Append("  assets (").Append(bundle.AssetPaths.Length).Append("):\n");
            foreach (var path in bundle.AssetPaths)
                text.Append("    ").Append(path).Append('\n');
        }
        // The heading and the digest label come from the BuildResult constants, so they follow if
        // those names change.
        text.Append('\n').Append(BuildResult.VersionsFile).Append(":\n");
        foreach (var line in result.VersionLines)
            text.Append("  ").Append(line).Append('\n');
        text.Append(BuildResult.VersionsDigestFile).Append(": ").Append(result.VersionsMd5).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// An empty list is spelled out, so that "no dependencies" can't be mistaken for a blank or
    /// cut-off line.
    /// </summary>
    private static string List(string[] names) => names.Length == 0 ? "(none)" : string.Join(", ", names);
}
