using System.Collections;
using Engine;

namespace PlanetMap;

// The map scene. A visit holds one reference of it; a restart after a reset loads the scene afresh
// through the scene manager while that reference stays, so leaving later releases the only one.
public static class MapScene
{
    public const string ScenePath = "Assets/Game/Scenes/tree.vessa";
    public const string SceneName = "tree";

    public static bool Held => Plugins.Stowage.Assets.LiveAssets.Any(a => a is Plugins.Stowage.SceneAsset && a.name == ScenePath && !a.IsUnused());

    public static IEnumerator Load()
    {
        if (!Held || !SceneManager.IsSceneRegistered(SceneName)) return AssetsManager.LoadScene(ScenePath, false);
        return Reload();
    }

    private static IEnumerator Reload()
    {
        var load = SceneManager.LoadSceneAsync(SceneName);
        while (load is { isDone: false }) yield return null;
    }

    public static void Unload() => AssetsManager.UnloadScene(ScenePath);
}
