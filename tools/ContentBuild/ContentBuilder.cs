/*
 * Turns the mapped folders into finished bundles held in memory; writing them out is left to the
 * caller. Build first collects the assets of each mapped bundle, because the reference check and
 * the manifest need the paths of all of them. It then resolves dependencies into a graph and packs
 * each bundle through Make. The manifest bundle and the platform bundle, which carries the graph,
 * come last. Assets passed to Add are picked up in Collect, so Add has to be called before Build.
 */
using Engine.Bundles;

namespace ContentBuild;

// content/ plus the bundle map to bundle files: the content bundles, "manifest" and the platform bundle.
public sealed class ContentBuilder(BundleMap map, string contentRoot, string? platform = null)
{
    private readonly string platform = platform ?? BundlePlatform.Current;
    private readonly List<GeneratedAsset> generated = [];

    /// <summary>
    /// Checks the bundle name here because Collect only picks out matching names and would drop a
    /// stray asset without a word. Assets ahead of the faulty one stay added.
    /// </summary>
    public ContentBuilder Add(IEnumerable<GeneratedAsset> assets)
    {
        foreach (var asset in assets)
        {
            if (map.bundles.All(b => b.name != asset.Bundle))
                throw new ContentBuildException($"Generated asset \"{asset.AssetPath}\" is meant for unknown bundle \"{asset.Bundle}\".");
            generated.Add(asset);
        }
        return this;
    }

    public BuildResult Build()
    {
        var sources = map.bundles.ToDictionary(b => b.name, Collect, StringComparer.Ordinal);
        // Paths from all bundles together, so a table may refer to an asset that lives in another
        // bundle.
        var allAssets = sources.Values.SelectMany(a => a).Select(a => a.Key).ToHashSet(StringComparer.Ordinal);
        var packages = Tables.AssetReferenceCheck.Packages(map.bundles
            .Where(b => UiPackageCheck.IsUiPackage(b, Path.Combine(contentRoot, b.folder))).Select(b => Path.Combine(contentRoot, b.folder)));
        foreach (var tables in map.bundles.Where(b => b.generator == Generators.TablesName))
            Tables.AssetReferenceCheck.Check(Path.Combine(contentRoot, tables.folder), allAssets, packages);
        // Distinct is needed after resolving: "pics" and "pics.hd" can both come out as "pics.hd".
        var dependencies = map.bundles.ToDictionary(b => b.name, b => b.dependencies.Select(ResolveVariant).Distinct().ToArray());
        // The manifest bundle is in the graph with no dependencies. The platform bundle is not,
        // since it holds the graph itself.
        var graph = new AssetBundleManifest(
            map.bundles.Select(b => KeyValuePair.Create(b.name, dependencies[b.name]))
                .Append(KeyValuePair.Create(BundleMap.ManifestBundle, Array.Empty<string>())));

        var built = map.bundles.Select(b => Make(b.name, sources[b.name], dependencies[b.name],
            graph.GetAllDependencies(b.name), b.inPackage, b.restart)).ToList();
        built.Add(Make(BundleMap.ManifestBundle,
            [KeyValuePair.Create(ManifestRecord.AssetPath, DataAsset.Serialize(ManifestRecord.TypeName, Manifest(sources)))],
            [], [], inPackage: true, restart: false));
        built.Add(Make(platform,
            [KeyValuePair.Create(AssetBundleManifest.FileName, graph.ToJson())], [], [], inPackage: true, restart: false));
        return new BuildResult(platform, built) { Resources = BuiltInResources() };
    }

    /// <summary>
    /// Gathers a bundle's assets from three sources in turn: files in its folder, its generator's
    /// output and assets given to Add. A missing folder yields no files and is not itself an error
    /// here.
    /// </summary>
    private List<KeyValuePair<string, byte[]>> Collect(BundleSource bundle)
    {
        var assets = new List<KeyValuePair<string, byte[]>>();
        // Starts with each rename key and loses one whenever its file is taken, so what is left
        // names files that were missing or filtered out.
        var renames = new HashSet<string>(bundle.rename.Keys, StringComparer.Ordinal);
        var folder = Path.Combine(contentRoot, bundle.folder);
        if (Directory.Exists(folder))
        {
            var include = bundle.include.Select(p => new Glob(p)).ToArray();
            var exclude = bundle.exclude.Select(p => new Glob(p)).ToArray();
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                // Globs, rename keys and asset paths all use '/', whatever the system's separator.
                var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
                // Skips dot files and everything below dot folders, such as "a/.cache/x.png",
                // before the globs are asked.
                if (relative.Split('/').Any(s => s.StartsWith('.')))
                    continue;
                // Exclude wins over include.
                if (include.Any(g => g.IsMatch(relative)) && !exclude.Any(g => g.IsMatch(relative)))
                {
                    // With suffix ".txt", "x.lua" becomes "x.lua.txt", but a renamed file gets
                    // exactly the name the map gives.
                    var name = bundle.rename.TryGetValue(relative, out var renamed) ? renamed : relative + bundle.suffix;
                    assets.Add(KeyValuePair.Create(bundle.AssetRoot + "/" + name, File.ReadAllBytes(file)));
                    renames.Remove(relative);
                }
            }
        }
        // A rename that takes no file is a typo that would leave the app without its asset.
        if (renames.Count > 0)
            throw new ContentBuildException($"Bundle \"{bundle.name}\": renamed file \"{renames.Order(StringComparer.Ordinal).First()}\" is not among the files it takes from {bundle.folder}.");
        var made = bundle.generator is { } generator ? Generators.Run(generator, folder, contentRoot) : null;
        UiPackageCheck.Check(bundle, folder, made);
        if (made is not null)
            assets.AddRange(made.Select(a => KeyValuePair.Create(bundle.AssetRoot + "/" + a.Key, a.Value)));
        // These carry their full asset path, so AssetRoot is not put in front as it is for files
        // and generator output.
        assets.AddRange(generated.Where(g => g.Bundle == bundle.name).Select(g => KeyValuePair.Create(g.AssetPath, g.Data)));
        // Compares without case, stricter than the ordinal lookups elsewhere: "Assets/A.png" and
        // "Assets/a.png" in one bundle are refused.
        var twice = assets.GroupBy(a => a.Key, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null)
            throw new ContentBuildException($"Bundle \"{bundle.name}\": asset \"{twice.Key}\" is given twice.");
        return assets;
    }

    // content/resources: files copied as they are and generated art, under their path in the folder.
    private SortedDictionary<string, byte[]> BuiltInResources()
    {
        var folder = Path.Combine(contentRoot, BuildResult.ResourcesFolder.ToLowerInvariant());
        var resources = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return resources;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            // The .json and .md files stay out of the app's resources; the ending is matched by
            // exact case.
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (!relative.EndsWith(".json", StringComparison.Ordinal) && !relative.EndsWith(".md", StringComparison.Ordinal))
                resources[relative] = File.ReadAllBytes(file);
        }
        foreach (var (path, data) in Art.ArtGenerator.Run(folder, contentRoot))
            if (!resources.TryAdd(path, data))
                throw new ContentBuildException($"Built-in resource \"{path}\" is given twice.");
        return resources;
    }

    // A dependency on "pics" means whichever variant of it; the runtime picks the active one.
    private string ResolveVariant(string dependency) =>
        map.bundles.Any(b => b.name == dependency) ? dependency
        : map.bundles.Select(b => b.name).Where(n => Variants.BaseName(n) == dependency).Order(StringComparer.Ordinal).First();

    /// <summary>
    /// Each row points into two tables by index: bundle into the map's order, dir into dirs. If
    /// "Assets/ui/a.png" is the first path met, it gives dirs[0] = "Assets/ui" and a row with dir 0
    /// and name "a.png". Reordering the map's bundles therefore changes the rows.
    /// </summary>
    private ManifestRecord Manifest(Dictionary<string, List<KeyValuePair<string, byte[]>>> sources)
    {
        var dirs = new List<string>();
        var rows = new List<ManifestRecord.Row>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Map order, then ordinal path order, keeps the result independent of how the file system
        // lists files. A path found in several bundles is recorded for the first of them.
        for (var index = 0; index < map.bundles.Length; index++)
            foreach (var path in sources[map.bundles[index].name].Select(a => a.Key).Order(StringComparer.Ordinal))
            {
                // Variants of one bundle carry the same paths; one row is enough, the runtime remaps.
                if (!seen.Add(path))
                    continue;
                // Without a slash this is -1: dir is then empty and the name slice starts at 0,
                // taking the whole path.
                var slash = path.LastIndexOf('/');
                var dir = slash < 0 ? "" : path[..slash];
                var dirIndex = dirs.IndexOf(dir);
                if (dirIndex < 0)
                {
                    dirIndex = dirs.Count;
                    dirs.Add(dir);
                }
                rows.Add(new ManifestRecord.Row { bundle = index, dir = dirIndex, name = path[(slash + 1)..] });
            }
        return new ManifestRecord
        {
            downloadURL = map.downloadURL,
            activeVariants = map.activeVariants,
            bundles = map.bundles.Select(b => b.name).ToArray(),
            dirs = [.. dirs],
            assets = [.. rows],
        };
    }

    /// <summary>
    /// Packs the assets and derives the digest from the packed bytes, so any change to those bytes
    /// changes the version line and the server file name. The offset depends on the name alone.
    /// </summary>
    private static BuiltBundle Make(string name, List<KeyValuePair<string, byte[]>> assets, string[] dependencies,
        string[] allDependencies, bool inPackage, bool restart)
    {
        byte[] data;
        try
        {
            data = BundleArchive.Build(name, assets);
        }
        catch (BundleFormatException e)
        {
            // Program reports only ContentBuildException as a build failure, so format faults are
            // turned into one.
            throw new ContentBuildException(e.Message);
        }
        return new BuiltBundle(name, data, Hashes.Md5Hex(data), BundleOffset.FromName(name), dependencies, allDependencies,
            assets.Select(a => a.Key).Order(StringComparer.Ordinal).ToArray(), inPackage, restart);
    }
}
