using Engine;
using Gui;
using Plugins.Stowage;

// The app's image loader: an address that is not a UI-package item or a web or file address is an asset
// path in the bundles, loaded asynchronously; its texture lives exactly as long as the loader's scene object.
[AppFramework.Lua.LuaOpen]
public class GloaderExt : GLoader
{
    private string loadingUrl = "";
    private Asset? asset;

    protected override void LoadExternal()
    {
        if (Url.StartsWith("ui://", StringComparison.OrdinalIgnoreCase) || IsWebAddress(Url))
        {
            base.LoadExternal();
            return;
        }
        loadingUrl = Url;
        asset = Assets.LoadAsync(Url, typeof(Texture2D));
        if (asset == null)
        {
            OnExternalLoadFailed();
            return;
        }
        var requested = Url;
        asset.completed += a => OnLoaded(a, requested);
    }

    private void OnLoaded(Asset a, string requested)
    {
        if (!string.IsNullOrEmpty(a.error)) Debug.LogError("@@@@@@@@@@@GloaderExt--Assets.LoadAsync--error" + a.error);
        // A load overtaken by a newer address must not touch what the loader shows now.
        var current = !IsDisposed && Url == loadingUrl && Url == requested;
        if (a.asset is not Texture2D texture)
        {
            if (current) OnExternalLoadFailed();
        }
        else if (current && DisplayObject is { } holder)
        {
            a.Require(holder);
            OnExternalLoadSuccess(new NTexture(texture, texture.width, texture.height));
        }
        a.Release();
        if (ReferenceEquals(asset, a)) asset = null;
    }
}
