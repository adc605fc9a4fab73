/*
 * Resolves asset paths to bundles and shares loaded assets by path. Initialize lets Bundles open
 * the build's dependency graph, then ReadManifest fills the path map that Load and LoadScene
 * consult. Loads put their asset in the live list with one reference for the caller, who gives it
 * back through Unload or Release. UpdateAll walks that list once a frame, moves finished assets
 * without references to unusedAssets and unloads them at the end of the same pass.
 */
using System.Collections;
using AppFramework.Lua;
using Engine;

namespace Plugins.Stowage;

// Loads assets by path with reference counts. Its component, on the kept scene object "Assets",
// pumps them once a frame: callbacks of finished loads, then the unloading of what nobody holds.
[NoHotfix]
public sealed class Assets : Behaviour
{
    public const string ManifestAsset = "Assets/Manifest.asset";

    private static readonly string[] WebPrefixes = ["http://", "https://", "file://", "ftp://", "jar:file://"];
    private static readonly List<Asset> assets = [];
    private static readonly List<Asset> unusedAssets = [];
    /// <summary>
    /// Asset path to index in bundles; the two are replaced together by ReadManifest, since an
    /// index means nothing with another array.
    /// </summary>
    private static Dictionary<string, int> _bundleAssets = [];
    private static readonly SceneSingleton<Assets> instance = new("Assets", survivesSceneLoads: true);

    public static string[] bundles = [];
    public static string updatePath = "";

    public static IReadOnlyDictionary<string, int> bundleAssets => _bundleAssets;

    public static IReadOnlyList<Asset> LiveAssets => assets;

    public static void Initialize(Action? onSuccess, Action<string>? onError)
    {
        // Touching the singleton brings the component into being, and its Update drives the pump.
        _ = instance.Instance;
        if (string.IsNullOrEmpty(Utility.dataPath))
            Utility.dataPath = Application.streamingAssetsPath;
        // Set before Bundles.Initialize, whose first load already asks FromUpdateFolder for a
        // folder.
        updatePath = Utility.updatePath;
        var platform = Utility.GetPlatform();
        var packageFolder = Utility.PackageFolder;
        // Once per process, though every restart initialises again.
        Bundles.OverrideBaseDownloadingUrl -= FromUpdateFolder;
        Bundles.OverrideBaseDownloadingUrl += FromUpdateFolder;
        Bundles.Initialize(packageFolder, platform, () => ReadManifest(onSuccess, onError), onError);
    }

    private static void ReadManifest(Action? onSuccess, Action<string>? onError)
    {
        var asset = Load(ManifestAsset, typeof(AssetsManifest));
        if (asset?.asset is not AssetsManifest manifest)
        {
            onError?.Invoke("manifest == null");
            return;
        }
        // The manifest's address is a fallback and does not replace one set earlier.
        if (string.IsNullOrEmpty(Utility.downloadURL))
            Utility.downloadURL = manifest.downloadURL;
        Bundles.activeVariants = manifest.activeVariants;
        bundles = manifest.bundles;
        _bundleAssets = [];
        foreach (var row in manifest.assets)
        {
            if (row.dir < 0 || row.dir >= manifest.dirs.Length)
                continue;
            // With dirs[2] = "Assets/UI", a row with dir 2 and name "a.png" gives the key
            // "Assets/UI/a.png". If a path occurs twice, the later row wins. The bundle index is
            // checked at lookup, not here.
            _bundleAssets[manifest.dirs[row.dir] + "/" + row.name] = row.bundle;
        }
        onSuccess?.Invoke();
        // The data has been copied out, so the manifest asset is left to the pump.
        asset.Release();
    }

    // A downloaded copy in the update folder wins over the package copy.
    private static string? FromUpdateFolder(string bundleName) =>
        Utility.IsSafeBundleName(bundleName) && File.Exists(updatePath + bundleName) ? updatePath : null;

    public static Asset? Load(string path, Type type) => Load(path, type, false);

    public static Asset? LoadAsync(string path, Type type) => Load(path, type, true);

    private static Asset? Load(string path, Type type, bool async)
    {
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogError("invalid path");
            return null;
        }
        Debug.Log("Load asset  : " + path);
        // Sharing goes by path alone: type and async are not compared, so a second caller gets the
        // asset in the form and state the first load gave it.
        var live = assets.Find(a => a.name == path);
        if (live is not null)
        {
            live.Retain();
            return live;
        }
        // A path in the manifest loads from its bundle and a web prefix gives a WebAsset. Any
        // other path gives a plain Asset, which is done at once with a null asset.
        Asset asset;
        if (GetAssetBundleName(path, out var bundleName))
            asset = async ? new BundleAssetAsync(bundleName) : new BundleAsset(bundleName);
        else if (WebPrefixes.Any(p => path.StartsWith(p, StringComparison.Ordinal)))
            asset = new WebAsset();
        else
            asset = new Asset();
        asset.name = path;
        asset.assetType = type;
        assets.Add(asset);
        asset.Load();
        asset.Retain();
        return asset;
    }

    // Always a new scene asset: a scene path open twice is loaded twice.
    public static SceneAsset LoadScene(string path, bool async, bool addictive)
    {
        var asset = async ? new SceneAssetAsync(path, addictive) : new SceneAsset(path, addictive);
        // Set before Load, which uses it to choose between a bundle and a direct open; it is empty
        // for a scene outside the manifest.
        GetAssetBundleName(path, out asset.assetBundleName);
        asset.Load();
        asset.Retain();
        assets.Add(asset);
        return asset;
    }

    /// <summary>
    /// With a scene path open more than once, this gives back the earliest one still listed.
    /// </summary>
    public static void UnloadScene(string path)
    {
        var asset = assets.Find(a => a.name == path);
        if (asset is not null)
            Unload(asset);
    }

    // Gives back one reference; the pump unloads the asset once nobody holds it.
    public static void Unload(Asset asset)
    {
        asset.Release();
        // unusedAssets is filled and emptied within one UpdateAll, so a match turns up when this
        // is called from inside that pass.
        var waiting = unusedAssets.Find(a => a.name == asset.name);
        if (waiting is not null)
        {
            waiting.Unload();
            unusedAssets.Remove(waiting);
        }
    }

    public static bool GetAssetBundleName(string path, out string bundleName)
    {
        // The manifest has to be found before the map it fills exists, so its bundle name comes
        // from the path: "Assets/Manifest.asset" gives "manifest".
        if (path == ManifestAsset)
        {
            bundleName = Path.GetFileNameWithoutExtension(path).ToLowerInvariant();
            return true;
        }
        if (_bundleAssets.TryGetValue(path, out var index) && index >= 0 && index < bundles.Length)
        {
            bundleName = bundles[index];
            return true;
        }
        bundleName = "";
        return false;
    }

    public static string[] GetAllDependencies(string path) =>
        GetAssetBundleName(path, out var bundleName) ? Bundles.GetAllDependencies(bundleName) : [];

    public static IEnumerator WaitForAllAsyncAssets()
    {
        // Counts by index because the list may change between steps, which would break a foreach.
        // Assets appended meanwhile are waited for too.
        for (var i = 0; i < assets.Count; i++)
        {
            var asset = assets[i];
            if (asset is BundleAssetAsync or SceneAssetAsync)
                while (!asset.isDone)
                    yield return null;
        }
    }

    // Forgets every asset and unloads every bundle (shut-down).
    public static void Clear()
    {
        assets.Clear();
        unusedAssets.Clear();
        Bundles.Clear();
    }

    protected override void Update() => UpdateAll();

    internal static void UpdateAll()
    {
        for (var i = 0; i < assets.Count; i++)
        {
            var asset = assets[i];
            // An asset still loading stays listed even without references, so unloading waits
            // until the load is done.
            if (!asset.Update() || !asset.IsUnused())
                continue;
            unusedAssets.Add(asset);
            assets.RemoveAt(i);
            // Removal moves the next asset into this slot; stepping back keeps it from being
            // skipped.
            i--;
        }
        // Walks a copy, since Assets.Unload may remove entries from the list meanwhile.
        foreach (var asset in unusedAssets.ToArray())
            asset.Unload();
        unusedAssets.Clear();
    }
}
