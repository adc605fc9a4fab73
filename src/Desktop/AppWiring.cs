using Engine;
using GameSystems.App;
using Plugins.Stowage;

namespace Desktop;

// Plugs the real services into the core's seams (AppServices): the packaged address table, the
// asset manager and the Lua host over the script bundle. Everything else keeps the core's default.
public static class AppWiring
{
    public static void Install(string packageInfoJson)
    {
        Resources.RegisterText(PackageInfo.ResourceName, packageInfoJson);
        PackageInfo.Reset();
        Utility.dataPath = "";
        AppServices.Reset();
        AppServices.Current.Assets = new AssetsLifecycle();
        AppServices.Current.LuaHostFactory = () => new AppFramework.Lua.LuaFacade();
    }

    // Puts every seam back as the core defines it (for a second app in one process, as tests run it).
    public static void Reset()
    {
        AppServices.Reset();
        Utility.dataPath = "";
        Utility.downloadURL = "";
        PackageInfo.Reset();
    }
}
