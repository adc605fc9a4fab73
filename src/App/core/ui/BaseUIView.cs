using Engine;
using Gui;

// One component of a UI package, on screen from construction, fitted to the display's safe area and
// fitted again whenever the window changes size (its children follow by their relations).
public class BaseUIView : IDisposable
{
    // The widest a view gets: 13:6 at 1080 units high.
    public const float MaxWidth = 2340;
    public const float DesignHeight = 1080;

    public const string MissingTitle = "界面没有打开";
    public const string MissingText = "界面“{0}”的内容文件已损坏，请重新安装应用。";

    private bool disposed;

    public BaseUIView(string pkgName, string resName)
    {
        PkgName = pkgName;
        ResName = resName;
        InitView();
    }

    public string PkgName { get; private set; }
    public string ResName { get; private set; }
    public GComponent? Component { get; private set; }

    protected void InitView()
    {
        if (Component != null) return;
        var manager = AppFacade.GetInstance().UIManager;
        manager.AddPackage(PkgName);
        Component = UIPackage.CreateObject(PkgName, ResName) as GComponent;
        if (Component == null)
        {
            // Keep the count honest: a view that could not be made holds no use of its package.
            Debug.LogError("BaseUIView: no component " + ResName + " in UI package " + PkgName);
            if (manager.GetPackageRefCount(PkgName) > 0) manager.RemovePackage(PkgName);
            disposed = true;
            // Never a screen that silently does not come: the user is told what to do.
            StartupFailure.Show(string.Format(MissingText, PkgName), MissingTitle);
            return;
        }
        manager.AddView(Component);
        AdjustScreen();
        GRoot.Instance.ScreenResized += OnScreenResized;
    }

    private void OnScreenResized()
    {
        // A view can go with the whole UI tree (at teardown) without being disposed itself.
        if (Component is not { IsDisposed: false }) GRoot.Instance.ScreenResized -= OnScreenResized;
        else AdjustScreen();
    }

    public void AdjustScreen()
    {
        if (Component == null) return;
        GRoot.Instance.SetScreenSize(Screen.width, Screen.height);
        Component.SetSize(FitWidth(Screen.width, Screen.height, Screen.safeArea), DesignHeight);
        Component.SetXY(MathF.Round((GRoot.Instance.Width - Component.Width) / 2), MathF.Round((GRoot.Instance.Height - DesignHeight) / 2));
    }

    // The larger horizontal inset comes off both sides; vertical insets are not applied.
    public static float FitWidth(int screenWidth, int screenHeight, Engine.Rect safeArea)
    {
        var inset = MathF.Max(safeArea.x, screenWidth - safeArea.width - safeArea.x);
        var width = (screenWidth - 2 * inset) * DesignHeight / screenHeight;
        return MathF.Min(width, MaxWidth);
    }

    public virtual void Dispose()
    {
        if (disposed || Component == null) return;
        disposed = true;
        GRoot.Instance.ScreenResized -= OnScreenResized;
        AppFacade.GetInstance().UIManager.RemoveView(Component);
        AppFacade.GetInstance().UIManager.RemovePackage(PkgName);
        GC.SuppressFinalize(this);
    }
}
