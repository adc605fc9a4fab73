/*
 * Reads the bundle map and refuses a bad one before any content is touched. Load reads the file
 * and hands its text to Parse, which deserializes it and runs Validate, so a map from either call
 * has passed the checks. Validate goes over the bundles twice: first each entry by itself while it
 * gathers the names, then the dependencies against the full set. Faults found along the way become
 * a ContentBuildException that starts with the source's name.
 */
using System.Text.Json;

namespace ContentBuild;

// content/bundles.json: which bundles the build makes, and the manifest's download address and variants.
public sealed class BundleMap
{
    public const string FileName = "bundles.json";
    public const string ManifestBundle = "manifest";

    /// <summary>
    /// Comments and trailing commas are allowed because the map is written by hand. An unknown key
    /// is an error, so a misspelled "dependancies" fails the load and is not silently ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// These property names are the JSON keys, matched by exact case, so renaming one changes the
    /// file format.
    /// </summary>
    public string downloadURL { get; init; } = "";
    public string[] activeVariants { get; init; } = [];
    public BundleSource[] bundles { get; init; } = [];

    public static BundleMap Load(string path)
    {
        if (!File.Exists(path))
            throw new ContentBuildException($"No bundle map at {path}.");
        return Parse(File.ReadAllText(path), path);
    }

    public static BundleMap Parse(string json, string source = FileName)
    {
        BundleMap? map;
        try
        {
            map = JsonSerializer.Deserialize<BundleMap>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{source}: {e.Message}");
        }
        // The JSON text "null" deserializes to null without an exception.
        if (map is null)
            throw new ContentBuildException($"{source}: empty bundle map.");
        map.Validate(source);
        return map;
    }

    private void Validate(string source)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            if (NameProblem(bundle.name) is { } problem)
                throw new ContentBuildException($"{source}: bundle name \"{bundle.name}\" {problem}.");
            // ContentBuilder adds bundles under these two names after the mapped ones, so a mapped
            // one would collide.
            if (bundle.name == ManifestBundle || bundle.name == Engine.Bundles.BundlePlatform.Current)
                throw new ContentBuildException($"{source}: bundle name \"{bundle.name}\" is made by the build itself.");
            if (!names.Add(bundle.name))
                throw new ContentBuildException($"{source}: bundle \"{bundle.name}\" is listed twice.");
            if (bundle.generator is { } generator && !Generators.Names.Contains(generator))
                throw new ContentBuildException($"{source}: bundle \"{bundle.name}\" names unknown generator \"{generator}\" (known: {string.Join(", ", Generators.Names)}).");
            // Any ".." in the text is refused, even inside a name such as "a..b".
            if (bundle.folder.Contains("..") || Path.IsPathRooted(bundle.folder))
                throw new ContentBuildException($"{source}: bundle \"{bundle.name}\" reads folder \"{bundle.folder}\" outside content/.");
            foreach (var (from, to) in bundle.rename)
                if ((PathProblem(from) ?? PathProblem(to)) is { } fault)
                    throw new ContentBuildException($"{source}: bundle \"{bundle.name}\" renames \"{from}\" to \"{to}\": {fault}.");
        }
        // A second pass, so a bundle may depend on one listed after it. A dependency may also be a
        // base name: "pics" is accepted when only variants of it are listed.
        foreach (var bundle in bundles)
            foreach (var dep in bundle.dependencies)
                if (!names.Contains(dep) && !names.Any(n => Variants.BaseName(n) == dep))
                    throw new ContentBuildException($"{source}: bundle \"{bundle.name}\" depends on unknown bundle \"{dep}\".");
    }

    // Renamed files stay inside their folder and under their asset path.
    private static string? PathProblem(string path) =>
        path.Length == 0 ? "a path is empty"
        : path.Contains('\\') || path.Contains(':') || path.StartsWith('/') ? "paths are relative, '/'-separated, without ':'"
        : path.Split('/').Any(s => s is "" or "." or "..") ? "a path has an empty, \".\" or \"..\" part"
        : null;

    // Names become file paths and version-table fields: '/'-separated plain segments, no ':'.
    private static string? NameProblem(string name) =>
        name.Length == 0 ? "is empty"
        : name.Contains(':') || name.Contains('\\') ? "may not contain ':' or '\\'"
        : name.Split('/').Any(s => s is "" or "." or "..") ? "has an empty, \".\" or \"..\" part"
        : name.Count(c => c == '.') > 1 || name.LastIndexOf('.') < name.LastIndexOf('/') && name.Contains('.') ? "may have one '.' only, before the variant at its end"
        : null;
}
