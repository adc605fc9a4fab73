namespace Gui;

/// <summary>A package read straight from its authoring folder.</summary>
public sealed class FolderPackageSource(string folder) : IPackageSource
{
    public string Folder { get; } = Path.GetFullPath(folder);

    public byte[]? ReadFile(string name)
    {
        var path = Path.GetFullPath(Path.Combine(Folder, name));
        // Item files are named by the package description: keep them inside the folder.
        if (!path.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void Unload() { }
}
