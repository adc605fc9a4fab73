/*
 * Answers which content is present and current, and passes loads on to Assets. One lazily created
 * instance holds the device table and the server table, both keyed by bundle name. Initialize
 * comes first: it compares the package's version table with the digest kept in PlayerPrefs, merges
 * or loads the device table, then has Assets read the manifest. The presence and freshness checks
 * turn an asset path into a bundle through that manifest and look the bundle up in the tables.
 * Dispose drops the instance, so the next access starts with empty tables.
 */
using System.Collections;
using Engine;
using GameSystems.App;
using Plugins.Stowage;

// The one way in to content: version tables (package, device, server), the first-install clean-up,
// presence and freshness of assets, scene loads by path and loads of single assets.
[AppFramework.Lua.LuaOpen]
public partial class AssetsManager
{
    public const string VersionsFile = "versions.txt";
    public const string StreamingVerMd5Key = "PlayerPrefas_StreamingVerMD5";

    private static AssetsManager? instance;

    private bool initialezed;
    private bool needRestart;
    /// <summary>
    /// An entry with an empty Md5 marks a bundle whose device copy has no known version.
    /// </summary>
    private readonly Dictionary<string, AssetVersionInfo> localVersions = [];
    private readonly Dictionary<string, AssetVersionInfo> serverVersions = [];

    public static event Action? OnUnload;

    /// <summary>
    /// Created on first use, so the static accessors also answer before Initialize and after
    /// Dispose, with empty tables.
    /// </summary>
    public static AssetsManager GetInstance() => instance ??= new AssetsManager();

    public static bool Initialized => GetInstance().initialezed;
    public static bool NeedRestart => GetInstance().needRestart;
    public static Dictionary<string, AssetVersionInfo> LocalVersions => GetInstance().localVersions;
    public static Dictionary<string, AssetVersionInfo> ServerVersions => GetInstance().serverVersions;

    private static string LocalVersionsPath => Utility.GetRelativePath4Update(VersionsFile);

    public static void Initialize()
    {
        var manager = GetInstance();
        manager.needRestart = false;
        if (string.IsNullOrEmpty(Utility.dataPath))
            Utility.dataPath = Application.streamingAssetsPath;
        Utility.downloadURL = AppServices.Current.UpdateUrl();
        // With a changed package and a table on the device, this leaves localVersions filled with
        // the merged table, and the load below is skipped. On a first install, or with an
        // unchanged package, it returns early and LoadLocalVersions fills the table.
        HandleCurrentVersionFirstInstallation();
        if (manager.localVersions.Count == 0)
            manager.LoadLocalVersions();
        // The manifest is read before this call returns. Errors are logged here, so initialezed
        // tells that this method has run, not that the manifest was found.
        Assets.Initialize(null, error => Debug.LogError(error));
        manager.initialezed = true;
    }

    // A new app package (its version table changed) cleans what the device copy no longer needs.
    public static void HandleCurrentVersionFirstInstallation()
    {
        var packageText = FileUtils.ReadAllTextFromPackage(VersionsFile);
        var md5 = MD5Checker.CalcMD5(packageText);
        if (md5 == PlayerPrefs.GetString(StreamingVerMd5Key, ""))
            return;
        // The clean-up runs before the digest is stored, so an app stopped halfway repeats it at
        // the next start.
        GetInstance().CleanPreviousVersionPersistents(packageText);
        PlayerPrefs.SetString(StreamingVerMd5Key, md5);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Takes the device table if there is one. Otherwise nothing tells the versions of files in the
    /// update folder, so the folder is emptied and the package's table becomes the device table.
    /// </summary>
    private void LoadLocalVersions()
    {
        var path = LocalVersionsPath;
        Debug.Log("persisitent version path : " + path);
        string text;
        if (File.Exists(path))
            text = File.ReadAllText(path);
        else
        {
            text = FileUtils.ReadAllTextFromPackage(VersionsFile);
            var folder = Utility.updatePath;
            if (Directory.Exists(folder))
            {
                Debug.LogFormat("delete persistent dir {0}", folder);
                Directory.Delete(folder, recursive: true);
            }
            Directory.CreateDirectory(folder);
            Debug.LogFormat("copy pkg versions to {0}", path);
            VersionTable.WriteAtomically(path, text);
        }
        VersionTable.LoadVersions(text, localVersions);
    }

    /// <summary>
    /// Rewrites the device table from the new package and deletes downloaded files it replaces. For
    /// a downloaded bundle "a": if the package lists it with InPkg false, the file and its old Md5
    /// and Length are kept; if the package carries it or no longer lists it, the file is deleted.
    /// </summary>
    private void CleanPreviousVersionPersistents(string packageText)
    {
        var path = LocalVersionsPath;
        if (!File.Exists(path))
        {
            Debug.LogFormat("local versions {0} not exists, no need for cleaning.", path);
            return;
        }
        VersionTable.LoadVersions(File.ReadAllText(path), localVersions);
        var package = new Dictionary<string, AssetVersionInfo>();
        VersionTable.LoadVersions(packageText, package);

        // A downloaded file stays valid when the new package does not carry that bundle itself.
        var kept = new List<AssetVersionInfo>();
        foreach (var local in localVersions.Values)
        {
            if (package.TryGetValue(local.Name, out var packaged) && !packaged.InPkg)
                kept.Add(local);
            else if (Utility.TryGetUpdateFilePath(local.Name, out var file) && File.Exists(file))
            {
                File.Delete(file);
                Debug.LogFormat("Delete persistent {0}", local.Name);
            }
        }
        VersionTable.LoadVersions(packageText, localVersions);
        // The package's entry describes its own build of the bundle, while the device still has
        // the older download. Putting the old Md5 and Length back keeps the table true to that
        // file, so a later comparison with the server sees the difference.
        foreach (var keep in kept)
            if (localVersions.TryGetValue(keep.Name, out var entry))
            {
                entry.Md5 = keep.Md5;
                entry.Length = keep.Length;
            }
        WriteLocalVersions();
    }

    public static void FlushLocalVersionsFile() => GetInstance().WriteLocalVersions();

    private void WriteLocalVersions() => VersionTable.WriteAtomically(LocalVersionsPath, VersionTable.ToText(localVersions.Values));

    // A bundle whose file is about to be replaced: the table, at once on disk too, names no version for
    // it, so an app stopped before the new version is recorded fetches it again rather than taking the
    // new file for the version named before.
    public static void ForgetLocalVersion(string name)
    {
        var manager = GetInstance();
        // Nothing to forget, so the table is not written again.
        if (!manager.localVersions.TryGetValue(name, out var local) || local.Md5.Length == 0)
            return;
        // A copy: the entry may be the server table's own.
        var forgotten = local.Clone();
        forgotten.Md5 = "";
        manager.localVersions[name] = forgotten;
        manager.WriteLocalVersions();
    }

    /// <summary>
    /// Shares the server table's entry object, so a later change must be made on a copy, as
    /// ForgetLocalVersion does. The change stays in memory until FlushLocalVersionsFile or another
    /// table write.
    /// </summary>
    public static void UpdateLocalWithServerVersion(string name)
    {
        var manager = GetInstance();
        if (manager.serverVersions.TryGetValue(name, out var server))
            manager.localVersions[name] = server;
    }

    /// <summary>
    /// Looks at the asset's own bundle, not at its dependencies; a path missing from the manifest
    /// counts as absent.
    /// </summary>
    public static bool AssetExists(string asset) =>
        Assets.GetAssetBundleName(asset, out var bundle)
        && LocalVersions.TryGetValue(bundle, out var local)
        && (local.InPkg || Downloaded(bundle));

    /// <summary>
    /// Checks the asset's bundle and then its dependencies, stopping at the first stale one.
    /// Bundles without a local entry are skipped, and a local entry the server table lacks counts
    /// as stale, so the server table has to be filled before the answer means anything.
    /// </summary>
    public static bool AssetNeedsUpdate(string asset)
    {
        if (!Assets.GetAssetBundleName(asset, out var bundle))
            return false;
        var manager = GetInstance();
        foreach (var name in Assets.GetAllDependencies(asset).Prepend(bundle))
        {
            if (!manager.localVersions.TryGetValue(name, out var local))
                continue;
            if (!manager.serverVersions.TryGetValue(name, out var server) || server.Md5 != local.Md5)
                return true;
            // The versions agree, but the file is neither in the package nor on the device, so it
            // still has to be fetched.
            if (!local.InPkg && !Downloaded(name))
                return true;
        }
        return false;
    }

    private static bool Downloaded(string bundle) => Utility.TryGetUpdateFilePath(bundle, out var file) && File.Exists(file);

    public static AssetLoader<T> LoadAsset<T>(string assetName, Func<T?, GameObject?>? holder = null, bool async = false) where T : class =>
        new(assetName, holder, async);

    public static CommonAssetLoader LoadAsset(string assetName, bool async = false) => new(assetName, async);

    // A step routine: starts the load when first stepped and ends when the scene is in.
    public static IEnumerator LoadScene(string sceneName, bool async)
    {
        var scene = Assets.LoadScene(sceneName, async, addictive: false);
        // Reading isDone is also what moves an asynchronous scene load forward. A synchronous one
        // is done at the first check.
        while (!scene.isDone)
            yield return null;
    }

    public static void UnloadScene(string sceneName) => Assets.UnloadScene(sceneName);

    /// <summary>
    /// A plain prefix test that includes subfolders: "Assets/UI" also matches "Assets/UIOld/a.png",
    /// so end dir with a slash to stay inside one folder.
    /// </summary>
    public static string[] GetAssetNamesInDir(string dir) =>
        Assets.bundleAssets.Keys.Where(path => path.StartsWith(dir, StringComparison.Ordinal)).ToArray();

    public static void Dispose()
    {
        GetInstance();
        // Handlers are detached before they run, so each subscription serves one shut-down, and
        // one added by a handler stays for the next. They run before Assets.Clear, while loaded
        // assets are still usable.
        var handlers = OnUnload;
        OnUnload = null;
        handlers?.Invoke();
        Assets.Clear();
        Debug.Log("All assets unloaded");
        instance = null;
    }
}
