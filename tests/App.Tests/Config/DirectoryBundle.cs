using global::Config;

namespace App.Tests.Configuration;

// The built table files of a folder, listed as a bundle lists its text assets.
public sealed class DirectoryBundle(string folder) : ITableBundle
{
    public int Releases { get; private set; }

    public IEnumerable<TableAsset> TextAssets() =>
        Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => new TableAsset("Assets/Config/" + Path.GetFileName(f), File.ReadAllBytes(f)));

    public void Release() => Releases++;
}
