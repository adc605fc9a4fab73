namespace ContentBuild;

// One bundle of the bundle map: which files of content/ it takes and under which asset paths.
public sealed class BundleSource
{
    public string name { get; init; } = "";
    public string folder { get; init; } = "";
    public string? assetPath { get; init; }
    public string[] include { get; init; } = ["**/*"];
    public string[] exclude { get; init; } = [];
    public string[] dependencies { get; init; } = [];
    public bool inPackage { get; init; } = true;
    public bool restart { get; init; }

    // Appended to each file name taken: ".txt" turns the scripts' "x.lua" into the text asset "x.lua.txt".
    public string suffix { get; init; } = "";

    // Files taken under another name: path in the folder -> path under assetPath (the suffix is not added).
    // Lets a committed file stand in for an asset whose name the app fixes.
    public Dictionary<string, string> rename { get; init; } = [];

    // Assets made from the folder by a build step instead of copied: "tables" compiles the JSON tables.
    public string? generator { get; init; }

    public string AssetRoot => assetPath ?? (folder.Length == 0 ? "Assets" : "Assets/" + folder);
}
