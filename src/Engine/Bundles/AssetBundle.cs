/*
 * Opens an asset archive from disk, indexes its entries under three names and decodes them on
 * demand. LoadFromFile reads the whole file into memory and adds the bundle to a static list,
 * which the already-open check and the scene search use. Loads by name go through Find, and all
 * loads end in Decode, which keeps each result until Unload. Unload disposes the archive and takes
 * the bundle off the list, after which lookups by name find nothing. The shared list has no lock,
 * so calls must not overlap across threads.
 */
using System.IO.Compression;

namespace Engine.Bundles;

// An open bundle file: a ZIP archive after the padding of its name, assets found by path or file name.
public sealed class AssetBundle
{
    /// <summary>
    /// In order of opening, which TryFindScene relies on.
    /// </summary>
    private static readonly List<AssetBundle> Loaded = [];

    private readonly ZipArchive archive;
    private readonly List<BundleEntry> entries;
    private readonly Dictionary<string, BundleEntry> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, BundleEntry> byFileName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, BundleEntry> byStem = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// A null value records a failed decode, so it is neither retried nor logged again.
    /// </summary>
    private readonly Dictionary<BundleEntry, object?> objects = [];
    private bool unloaded;

    private AssetBundle(string filePath, ZipArchive archive)
    {
        this.filePath = filePath;
        name = Path.GetFileName(filePath);
        this.archive = archive;
        entries = [];
        // The sorted order decides which entry wins a shared name, since TryAdd keeps the first:
        // of a/x.png and b/x.png, "x.png" finds the one in a.
        foreach (var zip in archive.Entries.OrderBy(e => e.FullName, StringComparer.Ordinal))
        {
            if (zip.FullName.EndsWith('/') || !AssetKinds.TryFromFileName(zip.Name, out var kind))
                continue;
            var entry = new BundleEntry(this, zip, kind);
            entries.Add(entry);
            byPath.TryAdd(entry.Path, entry);
            byFileName.TryAdd(entry.FileName, entry);
            // icon.png and icon.txt in one folder share the stem "icon", which goes to icon.png;
            // the other needs its extension.
            byStem.TryAdd(entry.Name, entry);
        }
    }

    public string name { get; }
    public string filePath { get; }
    /// <summary>
    /// The count is tested because All is true for an empty list.
    /// </summary>
    public bool isStreamedSceneAssetBundle => entries.Count > 0 && entries.All(e => e.Kind == AssetKind.Scene);

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => [.. Loaded];

    // Null when the file is missing, too short, not an archive at that offset, or already open.
    public static AssetBundle? LoadFromFile(string path, ulong offset)
    {
        var full = Path.GetFullPath(path);
        if (Loaded.Any(b => b.filePath == full))
            return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Also keeps the int casts below in range. A file exactly as long as the offset passes,
        // then fails below as an empty archive.
        if ((ulong)data.Length < offset)
            return null;
        try
        {
            var stream = new MemoryStream(data, (int)offset, data.Length - (int)offset, writable: false);
            var bundle = new AssetBundle(full, new ZipArchive(stream, ZipArchiveMode.Read));
            Loaded.Add(bundle);
            return bundle;
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or ArgumentException)
        {
            Debug.LogError($"Bundle \"{Path.GetFileName(full)}\" cannot be opened: {e.Message}");
            return null;
        }
    }

    public static bool TryFindScene(string sceneName, out BundleEntry scene)
    {
        // Searches from the newest bundle back, so a scene in a later bundle hides one of the same
        // name opened earlier.
        for (var i = Loaded.Count - 1; i >= 0; i--)
            if (Loaded[i].byStem.TryGetValue(sceneName, out scene!) && scene.Kind == AssetKind.Scene)
                return true;
        scene = null!;
        return false;
    }

    // Full asset paths, lower-cased, in archive order.
    public string[] GetAllAssetNames() => entries.Select(e => e.Path.ToLowerInvariant()).ToArray();

    public string[] GetAllScenePaths() => entries.Where(e => e.Kind == AssetKind.Scene).Select(e => e.Path).ToArray();

    public IReadOnlyList<BundleEntry> Entries => entries;

    public bool Contains(string assetName) => Find(assetName) is not null;

    public BundleEntry? GetEntry(string assetName) => Find(assetName);

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    // By full path, file name, or file name without extension; null when absent or of another type.
    public object? LoadAsset(string assetName, Type type)
    {
        var entry = Find(assetName);
        return entry is null ? null : Decode(entry, type);
    }

    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>
    /// The type filter comes after decoding, so this decodes and keeps every asset in the bundle,
    /// not just those of the wanted type.
    /// </summary>
    public object[] LoadAllAssets(Type type) =>
        entries.Select(e => Decode(e, type)).Where(o => o is not null).Select(o => o!).ToArray();

    /// <summary>
    /// Nothing is read yet: the load runs on the thread that first reads isDone or asset. If the
    /// bundle is unloaded before that, the asset is null.
    /// </summary>
    public AssetBundleRequest LoadAssetAsync(string assetName, Type type) => new(() => LoadAsset(assetName, type));

    public AssetBundleRequest LoadAssetAsync<T>(string assetName) where T : class => LoadAssetAsync(assetName, typeof(T));

    // With unloadAllLoadedObjects every object decoded from this bundle is freed as well.
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded)
            return;
        // Set before anything is freed, so a nested call returns at once.
        unloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var (entry, obj) in objects)
            {
                if (obj is null)
                    continue;
                AssetDecoders.For(entry.Kind).Unload(obj);
                // Like any destroyed engine object, an unloaded asset then tests as absent.
                if (obj is Object { destroyed: false } engineObject)
                    engineObject.DestroyNow();
            }
        // Without the flag the objects are only forgotten here: callers keep theirs, and a bundle
        // opened again decodes new ones.
        objects.Clear();
        archive.Dispose();
        Loaded.Remove(this);
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        // Loops over a copy, because Unload removes the bundle from Loaded.
        foreach (var bundle in Loaded.ToArray())
            bundle.Unload(unloadAllObjects);
    }

    private BundleEntry? Find(string assetName)
    {
        if (unloaded || string.IsNullOrEmpty(assetName))
            return null;
        // The most exact name wins: full path, then file name, then stem.
        if (byPath.TryGetValue(assetName, out var entry) || byFileName.TryGetValue(assetName, out entry))
            return entry;
        return byStem.GetValueOrDefault(assetName);
    }

    // One object per asset, as long as the bundle is open.
    private object? Decode(BundleEntry entry, Type type)
    {
        if (!objects.TryGetValue(entry, out var obj))
        {
            try
            {
                obj = AssetDecoders.For(entry.Kind).Decode(entry);
            }
            catch (BundleFormatException e)
            {
                // A failed load, said once: the caller sees no asset.
                Debug.LogError(e.Message);
                obj = null;
            }
            // Stored whatever type was asked for. An exception other than BundleFormatException
            // skips this line, so the next call decodes again.
            objects[entry] = obj;
        }
        // A texture asked for as a TextAsset gives null here but stays cached for a later call
        // with the right type.
        return obj is not null && type.IsInstanceOfType(obj) ? obj : null;
    }
}
