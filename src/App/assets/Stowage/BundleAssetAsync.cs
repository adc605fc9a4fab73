/*
 * Loads an asset from a bundle in steps kept in loadState. Load opens the bundle, and each reading
 * of isDone, by the pump or a waiting routine, checks the current step and may start the next, so
 * the getter has side effects and the load stands still unless it is read.
 */
using AppFramework.Lua;
using Engine.Bundles;

namespace Plugins.Stowage;

// An asset loaded over frames: the bundles first, then the asset inside them.
[NoHotfix]
public class BundleAssetAsync(string bundleName) : BundleAsset(bundleName)
{
    private AssetBundleRequest? _request;

    public override bool isDone
    {
        get
        {
            // A null bundle counts as failed, so a load that Bundles refused ends here instead of
            // waiting.
            if (error.Length > 0 || BundleFailed)
                return true;
            switch (loadState)
            {
                case LoadState.LoadAssetBundle:
                    if (!BundlesDone)
                        return false;
                    if (bundle!.assetBundle is not { } assetBundle)
                    {
                        error = "assetBundle == null";
                        return true;
                    }
                    _request = assetBundle.LoadAssetAsync(Path.GetFileName(name), assetType);
                    loadState = LoadState.LoadAsset;
                    // The request has just begun; its result is picked up at a later reading.
                    return false;
                case LoadState.LoadAsset:
                    if (!_request!.isDone)
                        return false;
                    asset = _request.asset;
                    if (asset is null) error = NotLoaded;
                    loadState = LoadState.Loaded;
                    return true;
                case LoadState.Loaded:
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// Bundles count for 0.3 and the asset for 0.7: open bundles and a half-done request give 0.3 +
    /// 0.35 = 0.65.
    /// </summary>
    public override float progress => 0.3f * BundlesProgress + 0.7f * (_request?.progress ?? 0);

    protected internal override void Load()
    {
        bundle = Bundles.Load(assetBundleName);
        loadState = LoadState.LoadAssetBundle;
    }

    protected internal override void Unload()
    {
        _request = null;
        loadState = LoadState.Unload;
        base.Unload();
    }
}
