using System.Security.Cryptography;
using System.Text;
using ContentBuild;
using Engine;

namespace Desktop;

// The app's built content: content/ turned into a package folder (what ships with the app) and a
// server folder (what the content server serves). Rebuilt only when a source file changed. A start
// first compares a cheap stamp of every source's path, size and write time with the last one; only
// when that differs are the files read and hashed, and only when the hash differs is it rebuilt.
// The version table is signed with the key of the given data folder (or the one the signing
// settings name).
public sealed class ContentCache(string sourceRoot, string outputRoot, string? keyFolder = null)
{
    public const string StampFile = "sources.sha256";
    public const string QuickStampFile = "sources.stamp";

    public string SourceRoot { get; } = Path.GetFullPath(sourceRoot);
    public string PackageRoot => Path.Combine(outputRoot, "package");
    public string ServerRoot => Path.Combine(outputRoot, "server");

    // The configuration tables built once more as plain table files, for the local server: reading
    // them at start is far cheaper than compiling the sources again.
    public const string TablesFolder = "tables";
    public string TablesRoot => Path.Combine(outputRoot, TablesFolder);
    private string TableSources => Path.Combine(SourceRoot, LocalBackend.TablesSource);

    private string StampPath => Path.Combine(outputRoot, StampFile);
    private string QuickStampPath => Path.Combine(outputRoot, QuickStampFile);

    // The repository's content folder above the program (or beside it, when it was copied there).
    public static string? FindSources() =>
        ContentPaths.Find(BundleMap.FileName) is { } map ? Path.GetDirectoryName(map) : null;

    // The cache of the found sources, built into that folder; the program cannot start without them.
    public static ContentCache Open(string outputRoot, string? keyFolder = null) =>
        new(FindSources() ?? throw new InvalidOperationException($"The content sources (content/{BundleMap.FileName}) are neither beside the app nor above it."),
            outputRoot, keyFolder);

    // The content of a run's data folder, built when its sources changed, as the package the host reads.
    public static ContentCache PrepareFor(HostOptions options)
    {
        var data = options.DataPath ?? HostOptions.DefaultDataPath;
        Directory.CreateDirectory(data);
        var cache = Open(Path.Combine(data, AppBoot.ContentFolder), keyFolder: data);
        cache.EnsureBuilt();
        options.PackagePath = cache.PackageRoot;
        return cache;
    }

    // True when it built; false when the last build is still current.
    public bool EnsureBuilt()
    {
        var files = SourceFiles();
        var quick = QuickStamp(files);
        var current = File.Exists(StampPath) && Directory.Exists(PackageRoot) && (Directory.Exists(TablesRoot) || !Directory.Exists(TableSources));
        if (current && ReadOrNull(QuickStampPath) == quick)
            return false;
        var digest = SourceDigest(files);
        if (current && File.ReadAllText(StampPath) == digest)
        {
            // Touched but unchanged: the next start answers from the cheap stamp again.
            WriteAtomic(QuickStampPath, quick);
            return false;
        }
        if (File.Exists(QuickStampPath)) File.Delete(QuickStampPath);
        var build = new ContentBuilder(BundleMap.Load(Path.Combine(SourceRoot, BundleMap.FileName)), SourceRoot).Build();
        using (var signer = new ContentBuild.Signing.ContentSigner(ContentBuild.Signing.SigningKeySettings.LoadOrCreate(ContentBuild.Signing.SigningKeySettings.KeyPath(keyFolder))))
            ContentOutput.Write(build, PackageRoot, ServerRoot, signer);
        WriteTables();
        Directory.CreateDirectory(outputRoot);
        // The stamps go last: a build that stopped half-way is redone at the next start.
        WriteAtomic(StampPath, digest);
        WriteAtomic(QuickStampPath, quick);
        return true;
    }

    private void WriteTables()
    {
        if (Directory.Exists(TablesRoot)) Directory.Delete(TablesRoot, true);
        if (!Directory.Exists(TableSources)) return;
        Directory.CreateDirectory(TablesRoot);
        foreach (var (name, bytes) in ContentBuild.Tables.TableCompiler.Build(TableSources))
            File.WriteAllBytes(Path.Combine(TablesRoot, name), bytes);
    }

    private static string? ReadOrNull(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    private static void WriteAtomic(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    // The source files in a fixed order, with the relative paths that name them.
    private List<(string Path, string Relative)> SourceFiles() =>
        [.. Directory.EnumerateFiles(SourceRoot, "*", SearchOption.AllDirectories)
            .Select(f => (Path: f, Relative: Path.GetRelativePath(SourceRoot, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal)];

    // Every source file's relative path, size and last write time, and the builder's identity.
    private static string QuickStamp(List<(string Path, string Relative)> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (path, relative) in files)
        {
            var info = new FileInfo(path);
            hash.AppendData(Encoding.UTF8.GetBytes($"{relative}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}\n"));
        }
        hash.AppendData(Encoding.UTF8.GetBytes(BuilderIdentity));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    // The builder itself is a source too: a new build tool rebuilds the content.
    private static string BuilderIdentity => typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId.ToString();

    // Every source file's relative path and bytes, in a fixed order.
    public string SourceDigest() => SourceDigest(SourceFiles());

    private static string SourceDigest(List<(string Path, string Relative)> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (path, relative) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
            hash.AppendData(SHA256.HashData(File.ReadAllBytes(path)));
        }
        hash.AppendData(Encoding.UTF8.GetBytes(BuilderIdentity));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
