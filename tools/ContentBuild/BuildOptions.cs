namespace ContentBuild;

// Where a build reads and writes. By default: the nearest content/ folder up from the working
// directory, its bundles.json, and out/package and out/server beside it.
public sealed record BuildOptions(string ContentRoot, string MapFile, string PackageRoot, string ServerRoot)
{
    public static BuildOptions Parse(IReadOnlyList<string> args)
    {
        string? content = null, map = null, package = null, server = null;
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ContentBuildException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--content": content = Value(); break;
                case "--map": map = Value(); break;
                case "--package": package = Value(); break;
                case "--server": server = Value(); break;
                default: throw new ContentBuildException($"Unknown option {args[i]}.");
            }
        }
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
