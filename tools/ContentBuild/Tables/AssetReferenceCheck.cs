/*
 * Reads the JSON table sources of a folder and compares the paths and icon addresses in their rows
 * with the assets and UI packages the caller passes in. Check gathers a message for each bad field
 * across the whole folder and throws them together at the end, so one run shows the full list.
 * Packages builds the package map that Check expects, and IconProblem resolves one icon address
 * against that map. Nothing is kept between calls.
 */
using System.Text.Json;
using System.Xml.Linq;
using Gui.Format;

namespace ContentBuild.Tables;

// Every asset, template, sound, picture, material and icon a table row names must be made by the same
// build: a row that names a missing one would fail only on a child's screen.
public static class AssetReferenceCheck
{
    // Fields that hold asset paths, by table; any field of any table whose text starts with "ui://" is an icon.
    public static readonly IReadOnlyDictionary<string, string[]> PathFields = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["PlanetObject"] = ["prefab", "sound", "voice"],
        ["Sky"] = ["prefab_path", "sky_path"],
        ["Terrain"] = ["voice", "voice_keep"],
        ["TerrainTexture"] = ["texture"],
        ["planet"] = ["planet_model", "planet_aureole", "audio_path"],
        ["LoadingProperty"] = ["imagepath"],
    };

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // assets: every asset path of the build; packages: UI package name -> its item names.
    public static void Check(string tablesFolder, ISet<string> assets, IReadOnlyDictionary<string, HashSet<string>> packages)
    {
        var errors = new List<string>();
        foreach (var file in Directory.EnumerateFiles(tablesFolder, "*.json").Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(file);
            // Cuts the key part off at the last underscore: "planet_id" gives "planet". A name
            // with no underscore, or only a leading one, stays whole.
            var table = Path.GetFileNameWithoutExtension(file) is var stem && stem.LastIndexOf('_') is var cut and > 0 ? stem[..cut] : stem;
            using var document = JsonDocument.Parse(File.ReadAllText(file), Options);
            if (document.RootElement.ValueKind != JsonValueKind.Array) continue;
            var fields = PathFields.GetValueOrDefault(table, []);
            var index = 0;
            foreach (var row in document.RootElement.EnumerateArray())
            {
                // Counted before the skip below, so "#3" is the third element of the array even
                // when an earlier one is not an object.
                index++;
                if (row.ValueKind != JsonValueKind.Object) continue;
                // A row is named by "id", else by "type", else by its position counted from 1.
                var id = row.TryGetProperty("id", out var key) || row.TryGetProperty("type", out key) ? key.ToString() : "#" + index;
                foreach (var field in row.EnumerateObject())
                {
                    // An empty text counts as no reference and passes.
                    if (field.Value.ValueKind != JsonValueKind.String || field.Value.GetString() is not { Length: > 0 } path) continue;
                    string? problem = null;
                    // The prefix is tested first, so an icon address inside a listed path field is
                    // looked up in the packages and not among the assets.
                    if (path.StartsWith("ui://", StringComparison.Ordinal))
                        problem = IconProblem(path, packages);
                    else if (fields.Contains(field.Name) && !assets.Contains(path))
                        problem = "names no asset of the build";
                    if (problem is not null)
                        errors.Add($"{fileName}: table {table}, row {id}, field {field.Name}: \"{path}\" {problem}.");
                }
            }
        }
        if (errors.Count > 0)
            throw new ContentBuildException("Table rows name content the build does not make:\n  " + string.Join("\n  ", errors));
    }

    // The package names and item names of the UI package folders.
    public static Dictionary<string, HashSet<string>> Packages(IEnumerable<string> folders)
    {
        var packages = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            var description = Path.Combine(folder, Gui.UIPackage.DescriptionFile);
            // A folder without a description adds no package, so an icon that names it is reported
            // by Check.
            if (!File.Exists(description)) continue;
            var package = PackageDescription.Parse(XDocument.Load(description).Root!);
            // The key is the name inside the description, not the folder's name; a later folder
            // with the same package name replaces the earlier one.
            packages[package.Name] = [.. package.Items.Select(i => i.Name)];
        }
        return packages;
    }

    private static string? IconProblem(string address, IReadOnlyDictionary<string, HashSet<string>> packages)
    {
        var rest = address["ui://".Length..];
        var slash = rest.IndexOf('/');
        if (slash < 0) return "is not of the form ui://Package/Item";
        var (package, item) = (rest[..slash], rest[(slash + 1)..]);
        if (!packages.TryGetValue(package, out var items)) return $"names UI package \"{package}\", which the build does not have";
        return items.Contains(item) ? null : $"names item \"{item}\", which UI package \"{package}\" does not have";
    }
}
