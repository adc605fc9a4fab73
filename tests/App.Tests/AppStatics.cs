using Gui;
using Plugins.Stowage;

namespace App.Tests;

// The process-wide state of the facade, the bundle runtime and the UI toolkit, put back as a fresh process has it.
internal static class AppStatics
{
    public static void ResetAssetsAndUi()
    {
        AppFacade.PurgeInstance();
        Plugins.Stowage.Assets.Clear();
        Bundles.Clear();
        Utility.dataPath = "";
        Utility.downloadURL = "";
        Bundles.manifest = null;
        Bundles.activeVariants = [];
        AssetsManager.UpdateUrlSource = () => "";
        GRoot.ResetInstance();
        UIPackage.RemoveAllPackages();
        UIObjectFactory.Clear();
        FontManager.Clear();
        UIConfig.DefaultFont = "";
        Stage.Pointer = new EngineInputSource();
        Stage.Painter = new EnginePainter();
    }
}
