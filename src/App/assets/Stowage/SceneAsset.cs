using AppFramework.Lua;
using Engine.Bundles;
using Engine;

namespace Plugins.Stowage;

// A scene opened by path; from a bundle, its ".vessa" file is handed to the scene manager first.
[NoHotfix]
public class SceneAsset : Asset
{
    public readonly LoadSceneMode loadSceneMode;
    public readonly string sceneName;
    public string assetBundleName = "";
    public Bundle? bundle;

    public SceneAsset(string path, bool addictive)
    {
        name = path;
        sceneName = Path.GetFileNameWithoutExtension(path);
        loadSceneMode = addictive ? LoadSceneMode.Additive : LoadSceneMode.Single;
    }

    public override float progress => 1;

    protected internal override void Load()
    {
        if (!string.IsNullOrEmpty(assetBundleName))
        {
            bundle = Bundles.Load(assetBundleName);
            if (bundle is null)
                return;
            RegisterFromBundle();
        }
        SceneManager.LoadScene(sceneName, loadSceneMode);
    }

    protected internal override void Unload()
    {
        bundle?.Release();
        bundle = null;
        if (SceneManager.IsSceneLoaded(sceneName))
            SceneManager.UnloadSceneAsync(sceneName);
    }

    protected void RegisterFromBundle()
    {
        if (bundle?.assetBundle?.GetEntry(Path.GetFileName(name)) is not { Kind: AssetKind.Scene } entry)
            return;
        try
        {
            SceneManager.RegisterSceneJson(sceneName, new TextAsset(entry.Name, entry.ReadBytes()).text, name);
        }
        catch (Exception e) when (e is FormatException or BundleFormatException)
        {
            // Refused whole: the scene is not registered, and the load ends failed with the reason.
            error = e.Message;
            Debug.LogError(e.Message);
        }
    }
}
