using System.IO.Compression;

namespace Engine.Bundles;

// One asset inside an open bundle, before it is decoded.
public sealed class BundleEntry
{
    private readonly ZipArchiveEntry zip;

    internal BundleEntry(AssetBundle bundle, ZipArchiveEntry zip, AssetKind kind)
    {
        Bundle = bundle;
        this.zip = zip;
        Kind = kind;
    }

    public AssetBundle Bundle { get; }
    public AssetKind Kind { get; }
    public string Path => zip.FullName;
    public string FileName => zip.Name;
    public string Name => System.IO.Path.GetFileNameWithoutExtension(zip.Name);

    public byte[] ReadBytes()
    {
        using var stream = zip.Open();
        using var copy = new MemoryStream((int)zip.Length);
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
