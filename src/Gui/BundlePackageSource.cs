using Engine.Bundles;

namespace Gui;

/// <summary>A package read from an opened bundle: the files sit beside the bundle's "package.xml".</summary>
public sealed class BundlePackageSource : IPackageSource
{
    private readonly string folder;

    public BundlePackageSource(AssetBundle bundle)
    {
        Bundle = bundle;
        var description = bundle.Entries.FirstOrDefault(e => e.FileName.Equals(UIPackage.DescriptionFile, StringComparison.OrdinalIgnoreCase));
        folder = description == null ? "" : description.Path[..^description.FileName.Length];
    }

    public AssetBundle Bundle { get; }

    public byte[]? ReadFile(string name)
    {
        var path = folder + name.Replace('\\', '/');
        try
        {
            return Bundle.Entries.FirstOrDefault(e => e.Path.Equals(path, StringComparison.OrdinalIgnoreCase))?.ReadBytes();
        }
        catch (BundleFormatException e)
        {
            // A damaged file reads as a missing one: the package refuses to load, or goes without that picture.
            Engine.Debug.LogError(e.Message);
            return null;
        }
    }

    public void Unload() => Bundle.Unload(true);
}
