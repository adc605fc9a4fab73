using System.IO.Compression;

namespace Engine.Bundles;

// Writes a bundle file: the name's padding, then a ZIP archive of the assets by path.
// Entries are sorted and stamped with a fixed time, so the same assets give the same bytes.
public static class BundleArchive
{
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Build(string bundleName, IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        using var output = new MemoryStream();
        Write(output, bundleName, assets);
        return output.ToArray();
    }

    public static void Write(Stream output, string bundleName, IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        var sorted = Check(bundleName, assets);
        // The archive is made apart, so its offsets count from its own start, not the file's.
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, data) in sorted)
            {
                var entry = archive.CreateEntry(path, Compression(path));
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(data);
            }
        output.Write(BundleOffset.Padding(bundleName));
        zip.Position = 0;
        zip.CopyTo(output);
    }

    // Pictures and compressed sounds are compressed already, and a font is read whole at the start, when
    // inflating a CJK font's megabytes would hold up the first screen: these are stored as they are.
    private static CompressionLevel Compression(string path) =>
        AssetKinds.TryFromFileName(Path.GetFileName(path), out var kind) && (kind is AssetKind.Texture or AssetKind.Font
            || kind is AssetKind.Audio && !path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            ? CompressionLevel.NoCompression
            : CompressionLevel.Optimal;

    // Assets are found inside a bundle by file name, so two of one name would shadow each other.
    private static List<KeyValuePair<string, byte[]>> Check(string bundleName, IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        var sorted = assets.OrderBy(a => a.Key, StringComparer.Ordinal).ToList();
        var byFileName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (path, _) in sorted)
        {
            if (path.Length == 0 || path.Contains('\\') || path.StartsWith('/') || path.Split('/').Any(p => p is "" or "." or ".."))
                throw new BundleFormatException($"Bundle \"{bundleName}\": \"{path}\" is not a valid asset path.");
            var fileName = Path.GetFileName(path);
            if (!AssetKinds.TryFromFileName(fileName, out _))
                throw new BundleFormatException($"Bundle \"{bundleName}\": \"{path}\" has an unknown kind of asset (extension \"{Path.GetExtension(fileName)}\").");
            if (byFileName.TryGetValue(fileName, out var other))
                throw new BundleFormatException($"Bundle \"{bundleName}\": \"{other}\" and \"{path}\" have the same file name \"{fileName}\".");
            byFileName.Add(fileName, path);
        }
        return sorted;
    }
}
