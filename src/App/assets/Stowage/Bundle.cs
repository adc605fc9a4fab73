using AppFramework.Lua;
using Engine.Bundles;

namespace Plugins.Stowage;

// An open bundle file; it holds one reference of each bundle it depends on.
[NoHotfix]
public class Bundle : Asset
{
    public readonly List<Bundle> dependencies = [];
    public ulong offset;

    public AssetBundle? assetBundle => asset as AssetBundle;

    public override void Release()
    {
        base.Release();
        if (refCount <= 0)
            Bundles.Unload(this);
    }

    protected internal override void Load()
    {
        asset = AssetBundle.LoadFromFile(name, offset);
        if (asset is null)
            error = name + " LoadFromFile failed.";
    }

    protected internal override void Unload()
    {
        assetBundle?.Unload(true);
        asset = null;
    }
}
