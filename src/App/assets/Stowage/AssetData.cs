using AppFramework.Lua;

namespace Plugins.Stowage;

// One asset of the manifest: its bundle and folder by index, its file name with extension.
[Serializable]
[NoHotfix]
public class AssetData
{
    public int bundle;
    public int dir;
    public string name = "";
}
