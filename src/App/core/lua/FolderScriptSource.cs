namespace AppFramework.Lua;

// The script bundle read from its source folder (content/luascripts): "<path>.lua" there is the
// asset "assets/luascripts/<path>.lua.txt", so the names match the built bundle's.
public sealed class FolderScriptSource(string root) : IScriptSource
{
    public const string AssetPrefix = "assets/luascripts/";
    public const string AssetExtension = ".lua.txt";

    public string Root { get; } = Path.GetFullPath(root);

    public IReadOnlyList<KeyValuePair<string, byte[]>> ReadAll()
    {
        if (!Directory.Exists(Root))
            throw new DirectoryNotFoundException($"Script folder not found: {Root}");
        return Directory.EnumerateFiles(Root, "*.lua", SearchOption.AllDirectories)
            .Select(file => (file, name: AssetName(Path.GetRelativePath(Root, file))))
            .OrderBy(entry => entry.name, StringComparer.Ordinal)
            .Select(entry => KeyValuePair.Create(entry.name, File.ReadAllBytes(entry.file)))
            .ToList();
    }

    public static string AssetName(string relativePath) =>
        (AssetPrefix + Path.ChangeExtension(relativePath, null).Replace('\\', '/') + AssetExtension).ToLowerInvariant();

    // content/luascripts found from the working folder or the executable's folder upwards.
    public static FolderScriptSource? FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "luascripts");
                if (Directory.Exists(candidate))
                    return new FolderScriptSource(candidate);
            }
        return null;
    }
}
