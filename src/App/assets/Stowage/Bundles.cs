/*
 * Opens bundle files, shares them by full path and closes them when their references run out.
 * Initialize must come first, because it reads the dependency graph that Load needs. Load picks
 * the variant, checks the name, asks the handlers for a folder, then returns the open bundle or
 * opens it along with its dependencies. Giving back the last reference through Bundle.Release
 * leads to Unload here, which releases the dependencies in turn, so a whole chain closes at once
 * without waiting for the pump.
 */
using AppFramework.Lua;
using Engine.Bundles;
using Engine;

namespace Plugins.Stowage;

// The open bundles, the build's dependency graph and the choice among variants.
[NoHotfix]
public static class Bundles
{
    public const string AmbiguousVariant = "Ambiguous asset bundle variant chosen because there was no matching active variant: ";

    /// <summary>
    /// A bundle's name here is folder plus bundle name, so copies in two folders count as different
    /// bundles.
    /// </summary>
    public static readonly List<Bundle> bundles = [];
    public static string[] activeVariants = [];

    // The package bundle folder, ending in a separator.
    public static string dataPath = "";
    public static AssetBundleManifest? manifest;

    // Bundle name -> folder; the first handler with an answer wins, else dataPath.
    public static event OverrideDataPathDelegate? OverrideBaseDownloadingUrl;

    public static ulong GetOffsetFromName(string bundleName) => BundleOffset.FromName(bundleName);

    public static void Initialize(string path, string platform, Action? onSuccess, Action<string>? onError)
    {
        dataPath = path;
        var bundle = Load(platform, isLoadingAssetBundleManifest: true);
        if (bundle is null)
            return;
        if (bundle.error.Length > 0 && onError is not null)
        {
            onError(bundle.error);
            return;
        }
        var assetBundle = bundle.assetBundle;
        if (assetBundle is not null)
        {
            manifest = assetBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
            assetBundle.Unload(false);
        }
        // Unload(false) has closed the file but kept the loaded manifest. With asset cleared, the
        // Release below finds no bundle to unload with its objects, which would take the manifest
        // too.
        bundle.asset = null;
        bundle.Release();
        onSuccess?.Invoke();
    }

    public static Bundle? Load(string assetBundleName) => Load(assetBundleName, false);

    internal static Bundle? Load(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            Debug.LogError("assetBundleName == null");
            return null;
        }
        var name = assetBundleName;
        // The graph's own bundle is loaded before any manifest exists, so it skips the variant
        // choice and, further down, the dependencies.
        if (!isLoadingAssetBundleManifest)
        {
            if (manifest is null)
            {
                Debug.LogError("Bundles.Initialize must run before bundle " + assetBundleName + " can be loaded.");
                return null;
            }
            name = RemapVariantName(assetBundleName);
        }
        // Tested after the variant choice, because this name is the one joined to the folder.
        if (!Utility.IsSafeBundleName(name))
        {
            Debug.LogError("Refused bundle name " + name + ": it is not a plain file name inside the bundle folder.");
            return null;
        }

        var url = GetDataPath(name) + name;
        var open = bundles.Find(b => b.name == url);
        if (open is not null)
        {
            open.Retain();
            return open;
        }

        var bundle = new Bundle { name = url, offset = GetOffsetFromName(name) };
        // Listed before its dependencies are loaded, so a circular dependency finds this entry
        // instead of opening it again without end.
        bundles.Add(bundle);
        bundle.Load();
        if (!isLoadingAssetBundleManifest)
            foreach (var dependency in manifest!.GetAllDependencies(name))
                if (Load(dependency, false) is { } opened)
                    bundle.dependencies.Add(opened);
        bundle.Retain();
        return bundle;
    }

    // Unloads at once, with every object loaded from it, whoever still counts it.
    public static void Unload(Bundle bundle)
    {
        bundle.Unload();
        // The list is copied and emptied before the releases, because a release can lead back here
        // through a circular dependency; the second visit then finds nothing left to release.
        var dependencies = bundle.dependencies.ToArray();
        bundle.dependencies.Clear();
        bundles.Remove(bundle);
        foreach (var dependency in dependencies)
            dependency.Release();
    }

    public static string[] GetAllDependencies(string bundle) =>
        manifest is null ? [] : manifest.GetAllDependencies(RemapVariantName(bundle));

    /// <summary>
    /// Closes bundles whatever their counts and drops dependency lists without releasing, since the
    /// dependencies are closed by the same loop. The manifest and the folder handlers stay.
    /// </summary>
    public static void Clear()
    {
        foreach (var bundle in bundles.ToArray())
        {
            bundle.Unload();
            bundle.dependencies.Clear();
        }
        bundles.Clear();
    }

    private static string GetDataPath(string bundleName)
    {
        if (OverrideBaseDownloadingUrl is { } handlers)
            foreach (var handler in handlers.GetInvocationList().Cast<OverrideDataPathDelegate>())
                if (handler(bundleName) is { Length: > 0 } folder)
                    return folder;
        return dataPath;
    }

    // Among the bundles "base.variant" of the name's base, the one whose variant comes first in activeVariants.
    internal static string RemapVariantName(string assetBundleName)
    {
        if (manifest is null)
            return assetBundleName;
        // One below the starting bestRank, so an unlisted variant can still be chosen when no
        // listed one exists; among equals the first candidate stays.
        const int notListed = int.MaxValue - 1;
        var baseName = assetBundleName.Split('.')[0];
        var bestRank = int.MaxValue;
        string? best = null;
        foreach (var candidate in manifest.GetAllAssetBundlesWithVariant())
        {
            var parts = candidate.Split('.');
            if (parts[0] != baseName)
                continue;
            var rank = Array.IndexOf(activeVariants, parts.Length > 1 ? parts[1] : "");
            if (rank < 0)
                rank = notListed;
            if (rank < bestRank)
            {
                bestRank = rank;
                best = candidate;
            }
        }
        if (best is null)
            return assetBundleName;
        if (bestRank == notListed)
            Debug.LogWarning(AmbiguousVariant + best);
        return best;
    }
}
