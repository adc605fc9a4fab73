// The facade's UI manager: made on first use, disposed at shut-down; a restart makes a new one.
public partial class AppFacade
{
    private UIManager? uiManager;

    public UIManager UIManager => uiManager ??= new UIManager();

    partial void DisposeUI()
    {
        uiManager?.Dispose();
        uiManager = null;
    }
}
