using System.Security.Cryptography;
using System.Text;
using ContentBuild;
using Engine;

namespace Desktop;

// The app's built content: content/ turned into a package folder (what ships with the app) and a
// server folder (what the content server serves). Rebuilt only when a source file changed, so a
// start with unchanged sources costs one pass of hashing. The version table is signed with the key of
// the given data folder (or the one the signing settings name).
public sealed class ContentCache(string sourceRoot, string outputRoot, string? keyFolder = null)
{
    public const string StampFile = "sources.sha256";

    public string SourceRoot { get; } = Path.GetFullPath(sourceRoot);
    public string PackageRoot => Path.Combine(outputRoot, "package");
    public string ServerRoot => Path.Combine(outputRoot, "server");

    private string StampPath => Path.Combine(outputRoot, StampFile);

    // The repository's content folder above the program (or beside it, when it was copied there).
    public static string? FindSources() =>
        ContentPaths.Find(BundleMap.FileName) is { } map ? Path.GetDirectoryName(map) : null;

    // The cache of the found sources, built into that folder; the program cannot start without them.
    public static ContentCache Open(string outputRoot, string? keyFolder = null) =>
        new(FindSources() ?? throw new InvalidOperationException($"The content sources (content/{BundleMap.FileName}) are neither beside the app nor above it."),
            outputRoot, keyFolder);

    // True when it built; false when the last build is still current.
    public bool EnsureBuilt()
    {
        var digest = SourceDigest();
        if (File.Exists(StampPath) && File.ReadAllText(StampPath) == digest && Directory.Exists(PackageRoot))
            return false;
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(SourceRoot, BundleMap.FileName)), SourceRoot).Build();
        using (var signer = new ContentBuild.Signing.ContentSigner(ContentBuild.Signing.SigningKeySettings.LoadOrCreate(ContentBuild.Signing.SigningKeySettings.KeyPath(keyFolder))))
            ContentOutput.Write(build, PackageRoot, ServerRoot, signer);
        Directory.CreateDirectory(outputRoot);
        // The stamp goes last: a build that stopped half-way is redone at the next start.
        var temp = StampPath + ".tmp";
        File.WriteAllText(temp, digest);
        File.Move(temp, StampPath, overwrite: true);
        return true;
    }

    // Every source file's relative path and bytes, in a fixed order.
    public string SourceDigest()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(SourceRoot, "*", SearchOption.AllDirectories)
            .Select(f => (Path: f, Relative: Path.GetRelativePath(SourceRoot, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (path, relative) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
            hash.AppendData(SHA256.HashData(File.ReadAllBytes(path)));
        }
        // The builder itself is a source too: a new build tool rebuilds the content.
        hash.AppendData(Encoding.UTF8.GetBytes(typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId.ToString()));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
