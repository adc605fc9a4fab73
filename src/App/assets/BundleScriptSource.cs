using AppFramework.Lua;
using Engine;
using Engine.Bundles;
using Plugins.Stowage;

// The script bundle read through the bundle runtime: every text asset by its lower-case asset name,
// in the bundle's order. The bundle is unloaded again at once; the Lua host keeps its own copy.
public sealed class BundleScriptSource : IScriptSource
{
    public const string BundleName = "assets/luascripts";

    public IReadOnlyList<KeyValuePair<string, byte[]>> ReadAll()
    {
        var bundle = Bundles.Load(BundleName);
        if (bundle is null)
            return [];
        try
        {
            if (bundle.assetBundle is not { } assetBundle)
            {
                Debug.LogError(bundle.error);
                return [];
            }
            return assetBundle.GetAllAssetNames()
                .Select(name => (name, asset: assetBundle.LoadAsset<TextAsset>(name)))
                .Where(s => s.asset is not null && s.asset.text.Length > 0)
                .Select(s => KeyValuePair.Create(s.name, s.asset!.bytes))
                .ToList();
        }
        finally
        {
            Bundles.Unload(bundle);
        }
    }
}
