/*
 * Turns a folder's JSON sources into finished asset bytes, keyed by path relative to that folder.
 * Run visits the files in a fixed order, Items reads and checks the entries of one file, and a
 * writer or maker for its kind produces the data, which Add stores under a path that must be
 * unique. Pictures may refer to models, which Model loads from anywhere under the content root and
 * keeps for the rest of the run. Bad input ends the run with a ContentBuildException naming its
 * source.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentBuild.Art;

// The "art" generator: each "<name>.models.json", "<name>.pictures.json" and "<name>.sounds.json" of a folder
// holds named sources; each becomes an asset beside the source file: "<item>.tessel", "<item>.png" and
// "<item>.wav" (an item named with an extension, "se_err021.mp3", keeps its name: the app asks for that name,
// and the sound decoder tells the format by its contents).
public static class ArtGenerator
{
    public const string Name = "art";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static IReadOnlyDictionary<string, byte[]> Run(string folder, string contentRoot)
    {
        // Ordinal sorting gives the same asset order on any machine.
        var assets = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return assets;
        // Faces already loaded for icons, shared by all picture files of this run.
        var models = new Dictionary<string, List<ModelFace>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            // Keeps the trailing slash: "a/b.models.json" gives "a/", and a file at the top gives
            // "".
            var dir = relative.Contains('/') ? relative[..(relative.LastIndexOf('/') + 1)] : "";
            // Items yields nothing for a file with another ending, so a file enters at most one of
            // these three loops.
            foreach (var (item, spec) in Items(file, ".models.json"))
            {
                var (template, _) = ModelWriter.Write(item, spec, $"{relative} \"{item}\"");
                Add(assets, dir + item + ".tessel", System.Text.Encoding.UTF8.GetBytes(template), relative);
            }
            foreach (var (item, spec) in Items(file, ".sounds.json"))
                Add(assets, dir + WithExtension(item, ".wav"), SoundMaker.Make(spec, $"{relative} \"{item}\""), relative);
            foreach (var (item, spec) in Items(file, ".pictures.json"))
            {
                // The callback loads a model only when the picture maker asks for one.
                var (w, h, pixels) = PictureMaker.Make(spec, $"{relative} \"{item}\"", name => Model(name, contentRoot, models, relative));
                Add(assets, dir + WithExtension(item, ".png"), PngWriter.Write(w, h, pixels), relative);
            }
        }
        return assets;
    }

    /// <summary>
    /// This is an iterator, so its checks run while the caller loops: items before a faulty one
    /// have already been handed out when the exception comes.
    /// </summary>
    private static IEnumerable<(string Item, JsonObject Spec)> Items(string file, string ending)
    {
        if (!file.EndsWith(ending, StringComparison.Ordinal)) yield break;
        JsonNode? root;
        // Only the parsing sits in the try, since C# allows no yield return inside a try that has
        // a catch.
        try
        {
            root = JsonNode.Parse(File.ReadAllText(file), documentOptions: Options);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{file}: {e.Message}");
        }
        if (root is not JsonObject items) throw new ContentBuildException($"{file}: the top level is an object of named items.");
        foreach (var (item, spec) in items)
        {
            if (spec is not JsonObject o) throw new ContentBuildException($"{file}: item \"{item}\" is not an object.");
            // The name becomes part of an output path, so it may hold no separator and may not
            // start with a dot.
            if (item.Length == 0 || item.Contains('/') || item.Contains('\\') || item.StartsWith('.'))
                throw new ContentBuildException($"{file}: item name \"{item}\" is not a plain file name.");
            yield return (item, o);
        }
    }

    // "game/Models/Goods/Goods.models.json#PineTree": a model of any folder under content/, for icons.
    private static List<ModelFace> Model(string reference, string contentRoot, Dictionary<string, List<ModelFace>> cache, string source)
    {
        // The key is the whole reference, so two models of one file are cached separately.
        if (cache.TryGetValue(reference, out var known)) return known;
        var hash = reference.IndexOf('#');
        var path = hash < 0 ? "" : reference[..hash];
        // The path must be relative, without "..", and lead to an existing file. The missing '#'
        // is tested first, and the later tests are then skipped.
        if (hash < 0 || path.Contains("..") || Path.IsPathRooted(path) || !File.Exists(Path.Combine(contentRoot, path)))
            throw new ContentBuildException($"{source}: icon model \"{reference}\" is not \"<file under content/>#<model>\" of an existing file.");
        // When no name matches, the default tuple comes back, and its null Spec is what the next
        // line tests.
        var item = Items(Path.Combine(contentRoot, path), ".models.json").FirstOrDefault(i => i.Item == reference[(hash + 1)..]);
        if (item.Spec is null) throw new ContentBuildException($"{source}: icon model \"{reference}\" names no model of that file.");
        return cache[reference] = ModelWriter.Write(item.Item, item.Spec, reference).Faces;
    }

    /// <summary>
    /// "tree" becomes "tree.png", while "se_err021.mp3" stays as it is.
    /// </summary>
    private static string WithExtension(string item, string extension) => Path.HasExtension(item) ? item : item + extension;

    private static void Add(SortedDictionary<string, byte[]> assets, string path, byte[] data, string source)
    {
        // Two source files in one folder can name the same item, so a clash is reported instead of
        // one overwriting the other.
        if (!assets.TryAdd(path, data)) throw new ContentBuildException($"{source}: asset \"{path}\" is made twice.");
    }
}
