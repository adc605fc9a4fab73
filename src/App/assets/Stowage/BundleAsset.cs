using AppFramework.Lua;

namespace Plugins.Stowage;

// An asset loaded at once from its bundle, found there by its file name.
[NoHotfix]
public class BundleAsset(string bundleName) : Asset
{
    public readonly string assetBundleName = bundleName;
    public Bundle? bundle;

    protected internal override void Load()
    {
        bundle = Bundles.Load(assetBundleName);
        var assetBundle = bundle?.assetBundle;
        if (assetBundle is null)
        {
            error = "assetBundle == null";
            return;
        }
        asset = assetBundle.LoadAsset(Path.GetFileName(name), assetType);
        if (asset is null) error = NotLoaded;
    }

    // The bundle logged why; the failed load says which asset of which bundle.
    internal string NotLoaded => $"Bundle \"{assetBundleName}\": asset \"{name}\" did not load.";

    protected internal override void Unload()
    {
        bundle?.Release();
        bundle = null;
        asset = null;
    }

    internal bool BundleFailed =>
        bundle is null || bundle.error.Length > 0 || bundle.dependencies.Any(d => d.error.Length > 0);

    internal bool BundlesDone => bundle is not null && bundle.isDone && bundle.dependencies.All(d => d.isDone);

    internal float BundlesProgress =>
        bundle is null ? 0 : (bundle.progress + bundle.dependencies.Sum(d => d.progress)) / (1 + bundle.dependencies.Count);
}
