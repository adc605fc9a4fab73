using System.IO.Compression;

namespace Engine.Bundles;

// One asset inside an open bundle, before it is decoded.
public sealed class BundleEntry
{
    // No asset of ours comes near this; a larger one is a damaged or hostile bundle.
    public const int MaxBytes = 64 * 1024 * 1024;

    // A declared size above this is not trusted even to size a buffer.
    private const int SizeHintLimit = 16 * 1024 * 1024;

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

    // The bytes as they decompress, never more than MaxBytes: the size the archive declares is not trusted.
    // A damaged entry throws a BundleFormatException naming the bundle and the asset.
    public byte[] ReadBytes()
    {
        try
        {
            using var stream = zip.Open();
            // The declared size only sizes the first buffer (a large font is then copied once, not grown
            // through every doubling); what is read is still counted against the limit.
            using var copy = new MemoryStream(zip.Length is > 0 and <= SizeHintLimit ? (int)zip.Length : 0);
            var buffer = new byte[81920];
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                if (copy.Length + read > MaxBytes)
                    throw Damaged($"it is larger than {MaxBytes / (1024 * 1024)} MB");
                copy.Write(buffer, 0, read);
            }
            return copy.Length == copy.Capacity ? copy.GetBuffer() : copy.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or IOException)
        {
            throw Damaged(e.Message);
        }
    }

    private BundleFormatException Damaged(string why) =>
        new($"Bundle \"{Bundle.name}\": asset \"{Path}\" cannot be read: {why}");
}
