using AppFramework.Lua;

namespace Plugins.Stowage;

// "Assets/Manifest.asset" in bundle "manifest": which bundle holds each asset path.
[Serializable]
[NoHotfix]
public class AssetsManifest
{
    public string downloadURL = "";
    public string[] activeVariants = [];
    public string[] bundles = [];
    public string[] dirs = [];
    public AssetData[] assets = [];
}
