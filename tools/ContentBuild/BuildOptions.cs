namespace ContentBuild;

// Where a build reads and writes. By default: the nearest content/ folder up from the working
// directory, its bundles.json, and out/package and out/server beside it.
public sealed record BuildOptions(string ContentRoot, string MapFile, string PackageRoot, string ServerRoot)
{
    // Unset folders take the defaults above.
    public static BuildOptions Resolve(string? content, string? map, string? package, string? server)
    {
        content = Path.GetFullPath(content ?? FindContent());
        var root = Path.GetDirectoryName(content)!;
        return new BuildOptions(content, Path.GetFullPath(map ?? Path.Combine(content, BundleMap.FileName)),
            Path.GetFullPath(package ?? Path.Combine(root, "out", "package")),
            Path.GetFullPath(server ?? Path.Combine(root, "out", "server")));
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BundleMap.FileName)))
                return candidate;
        }
        throw new ContentBuildException("No content/bundles.json found here or above; pass --content DIR.");
    }

    public BuildResult Build() => new ContentBuilder(BundleMap.Load(MapFile), ContentRoot).Build();
}
