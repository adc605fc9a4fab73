using Engine;
using Gui;

// In namespace Desktop, not Desktop.Demos: that name is the demo registry's.
namespace Desktop;

// The dialogs demo: the app's content built into a package, then the alert, the confirm box and the
// parental gate, each opened when the one before it is answered (and the alert again after the gate).
[Demo("dialogs")]
public sealed class DialogsDemo : IBoot
{
    public const string SceneName = "Dialogs";

    private bool booted;

    public void Prepare(HostOptions options)
    {
        ContentCache.PrepareFor(options);
    }

    public void Boot()
    {
        booted = true;
        // No content server: the dialogs need only the packaged bundles.
        AppServices.Current.UpdateUrl = () => "";
        AssetsManager.Initialize();
        SceneManager.RegisterScene(SceneName, _ =>
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f));
        SceneManager.LoadScene(SceneName);
        Alert();
    }

    private static void Alert() => MessageBox.ShowAlertBox("网络连接失败，请检查网络后重试。", "提示", Confirm);

    private static void Confirm() => MessageBox.ShowConfirmBox("确定要离开吗？", "提示", _ => Gate());

    private static void Gate() => ParentVerificationWin.CreateWin(Alert, Alert);

    public void Dispose()
    {
        if (!booted) return;
        booted = false;
        // The dialogs are not mediators, so the facade's tear-down leaves them on the root: they go with the demo.
        GRoot.Instance.RemoveChildren(dispose: true);
        AppFacade.PurgeInstance();
        AssetsManager.Dispose();
        AppWiring.Reset();
    }
}
