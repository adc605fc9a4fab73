/*
 * Opens a scene in steps kept in loadState, moved on by reading isDone. Load either opens the
 * scene's bundle or, without one, goes straight to the scene manager. Once the bundle and its
 * dependencies are ready, the scene is registered and its asynchronous load begins; the asset is
 * done when that operation is.
 */
using AppFramework.Lua;
using Engine;

namespace Plugins.Stowage;

// A scene opened over frames: its bundles first, then the scene manager's asynchronous load.
[NoHotfix]
public class SceneAssetAsync(string path, bool addictive) : SceneAsset(path, addictive)
{
    private AsyncOperation? _request;

    public override bool isDone
    {
        get
        {
            switch (loadState)
            {
                case LoadState.LoadAssetBundle:
                    // A refused or broken bundle ends the load here, before the scene manager is
                    // asked for anything.
                    if (bundle is null || bundle.error.Length > 0 || bundle.dependencies.Any(d => d.error.Length > 0))
                        return true;
                    if (!bundle.isDone || bundle.dependencies.Any(d => !d.isDone))
                        return false;
                    // Registration comes first, because StartLoad asks the manager for the scene
                    // by name.
                    RegisterFromBundle();
                    StartLoad();
                    return false;
                case LoadState.LoadAsset:
                    if (_request is not null && !_request.isDone)
                        return false;
                    loadState = LoadState.Loaded;
                    return true;
                case LoadState.Loaded:
                    return true;
                default:
                    return false;
            }
        }
    }

    public override float progress
    {
        get
        {
            var scene = _request?.progress ?? 0;
            if (string.IsNullOrEmpty(assetBundleName))
                return scene;
            var bundles = bundle is null ? 0
                : (bundle.progress + bundle.dependencies.Sum(d => d.progress)) / (1 + bundle.dependencies.Count);
            // With a bundle at 1, its one dependency at 0.5 and no operation yet, this gives 0.3 *
            // 0.75 = 0.225.
            return 0.3f * bundles + 0.7f * scene;
        }
    }

    protected internal override void Load()
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            StartLoad();
            return;
        }
        bundle = Bundles.Load(assetBundleName);
        loadState = LoadState.LoadAssetBundle;
    }

    protected internal override void Unload()
    {
        // The base gives back the bundle and closes the scene if it is loaded.
        base.Unload();
        _request = null;
        loadState = LoadState.Unload;
    }

    // A scene the manager does not know gives no operation (the manager logs it); the load then ends.
    private void StartLoad()
    {
        _request = SceneManager.LoadSceneAsync(sceneName, loadSceneMode);
        loadState = LoadState.LoadAsset;
    }
}
