using System.Text;

namespace ContentBuild;

// Everything one build made: the bundles (content, manifest, platform) and the version table.
// Built-in resources (content/resources: path under the app's resources -> bytes) ship beside the bundles.
public sealed record BuildResult(string Platform, IReadOnlyList<BuiltBundle> Bundles)
{
    public const string ResourcesFolder = "Resources";

    public IReadOnlyDictionary<string, byte[]> Resources { get; init; } = new Dictionary<string, byte[]>();

    public const string VersionsFile = "versions.txt";
    public const string VersionsDigestFile = "versions.txt.md5";

    public IEnumerable<string> VersionLines => Bundles.OrderBy(b => b.Name, StringComparer.Ordinal).Select(b => b.VersionLine);

    public string VersionsText => string.Concat(VersionLines.Select(l => l + "\n"));

    public byte[] VersionsBytes => Encoding.UTF8.GetBytes(VersionsText);

    public string VersionsMd5 => Hashes.Md5Hex(VersionsBytes);

    public BuiltBundle this[string name] => Bundles.Single(b => b.Name == name);
}
