using GameSystems.App;
using Gui;
using Plugins.Stowage;

namespace App.Tests;

// The app's process-wide state as a fresh process has it: every seam at the core's default
// (AppServices, the toolkit's included), and the facade, the bundle runtime, the UI toolkit's
// registries and the address table emptied. Disposing puts all of it back the same way, so no test
// leaves anything behind for the next.
public sealed class AppWorld : IDisposable
{
    public AppWorld() => Restore();

    public AppServices Services => AppServices.Current;

    public void Dispose() => Restore();

    public static void Restore()
    {
        AppFacade.PurgeInstance();
        AppServices.Reset();
        Plugins.Stowage.Assets.Clear();
        Bundles.Clear();
        Utility.dataPath = "";
        Utility.downloadURL = "";
        Bundles.manifest = null;
        Bundles.activeVariants = [];
        GRoot.ResetInstance();
        UIPackage.RemoveAllPackages();
        UIPackage.UnloadBundleByDefault = true;
        UIObjectFactory.Clear();
        FontManager.Clear();
        UIConfig.DefaultFont = "";
        UIConfig.ButtonSound = "";
        PackageInfo.Reset();
    }
}
