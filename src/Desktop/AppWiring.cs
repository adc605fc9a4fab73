using AppFramework.Lua;
using Engine;
using GameSystems.App;
using Plugins.Stowage;

namespace Desktop;

// Plugs the real services into the core's seams: the packaged address table, the asset manager,
// the Lua host over the script bundle, the dialogs the network layer shows, and the addresses the
// server link and the asset manager read from the address table.
public static class AppWiring
{
    public static void Install(string packageInfoJson)
    {
        Resources.RegisterText(PackageInfo.ResourceName, packageInfoJson);
        PackageInfo.Reset();
        NetSettings.ApiUrl = () => PackageInfo.inst.ApiUrl;
        NetSettings.CdnWarnUrl = () => PackageInfo.inst.CdnWarnUrl;
        NetSettings.AskReconnect = AskReconnect;
        AppAlert.Show = (text, title) => MessageBox.ShowAlertBox(text, title);
        Utility.dataPath = "";
        LuaFacade.ScriptSource = null;
        StartupServices.Assets = new AssetsLifecycle();
        StartupServices.LuaHostFactory = () => new LuaFacade();
    }

    // Puts every seam back as the core defines it (for a second app in one process, as tests run it).
    public static void Reset()
    {
        StartupServices.Reset();
        NetSettings.Reset();
        AppAlert.Show = AppAlert.Fallback;
        AssetsManager.UpdateUrlSource = () => PackageInfo.inst.UpdateUrl;
        Utility.dataPath = "";
        Utility.downloadURL = "";
        PackageInfo.Reset();
    }

    private static System.Collections.IEnumerator AskReconnect(string text, string title, Action<bool> answer)
    {
        var box = MessageBox.ShowConfirmBox(text, title, answer);
        if (box.Panel is { } panel) panel.SortingOrder = UISortingOrder.Top;
        yield return box;
    }
}
