/*
 * Exercises UIManager over real bundles built by UIWorld: package counting, view layout, the
 * letterbox band and background music. Creating a BaseUIView claims its package and disposing it
 * releases the claim, so the tests compare the manager's count, the registered UIPackage and the
 * open bundle after each move. Layout tests swap the world for one of another screen size through
 * Reopen. Captured logs show which calls were reported as errors.
 */
using Engine;
using Gui;

namespace App.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reopen replaces it; Dispose ends whichever world is current.
    /// </summary>
    private UIWorld world = new();
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        logs.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The old world must go first: its disposal purges the shared facade and unloads all asset
    /// bundles, which would also pull them from under a world made earlier. The safe area is set
    /// before the test creates a view, since the view's size depends on it.
    /// </summary>
    private void Reopen(int width, int height, Engine.Rect? safeArea = null)
    {
        world.Dispose();
        world = new UIWorld(width, height);
        world.Host.SetSafeArea(safeArea);
    }

    [Fact]
    public void A_dialog_left_open_at_shut_down_leaves_no_package_for_the_next_manager()
    {
        MessageBox.ShowAlertBox("网络连接失败，请检查网络后重试。", "提示");
        Assert.NotNull(UIPackage.GetByName(MessageBox.DialogPackage));

        // The dialog's view is still open here, so nothing has released its claim; the manager's
        // own disposal has to drop both the package and its bundle.
        UIWorld.Manager.Dispose();

        Assert.Null(UIPackage.GetByName(MessageBox.DialogPackage));
        Assert.Null(UIWorld.OpenBundle("assets/uiassets/dialog_ab"));
    }

    [Fact]
    public void The_manager_keeps_common_assets_loaded_and_makes_loaders_of_the_apps_class()
    {
        var manager = UIWorld.Manager;

        Assert.NotNull(UIPackage.GetByName(UIManager.CommonPackageName));
        // The manager's own hold on the common package is not counted, so a count of zero does not
        // mean that it is unloaded.
        Assert.Equal(0, manager.GetPackageRefCount(UIManager.CommonPackageName));
        Assert.IsType<GloaderExt>(UIObjectFactory.NewLoader());
        Assert.Equal(1080, GRoot.Instance.Height);
        Assert.False(UIPackage.UnloadBundleByDefault);

        manager.Dispose();
        Assert.Null(UIPackage.GetByName(UIManager.CommonPackageName));
        Assert.Null(UIWorld.OpenBundle("assets/uiassets/commonassets_ab"));
    }

    [Fact]
    public void A_package_is_loaded_once_for_all_its_views_and_unloaded_with_the_last()
    {
        var first = new BaseUIView("Dialog", "AlertBox");
        var second = new BaseUIView("Dialog", "ConfirmBox");
        var bundle = UIWorld.OpenBundle("assets/uiassets/dialog_ab");

        Assert.NotNull(bundle);
        // Two counts are in play: the bundle is referenced once however many views there are,
        // while the manager counts the views, here two.
        Assert.Equal(1, bundle.refCount);
        Assert.Equal(2, UIWorld.Manager.GetPackageRefCount("Dialog"));

        first.Dispose();
        first.Dispose(); // a second dispose releases nothing more
        Assert.Equal(1, UIWorld.Manager.GetPackageRefCount("Dialog"));
        Assert.NotNull(UIPackage.GetByName("Dialog"));
        Assert.False(second.Component!.IsDisposed);

        second.Dispose();
        Assert.Equal(0, UIWorld.Manager.GetPackageRefCount("Dialog"));
        Assert.Null(UIPackage.GetByName("Dialog"));
        Assert.Null(UIWorld.OpenBundle("assets/uiassets/dialog_ab"));
        // The reference taken earlier still lets the test read the bundle's count after it has
        // left the open list.
        Assert.Equal(0, bundle.refCount);
    }

    [Fact]
    public void Removing_an_empty_or_uncounted_name_changes_nothing()
    {
        var view = new BaseUIView("Dialog", "AlertBox");

        // The empty name is skipped silently and the unknown one logs an error. The single error
        // asserted below covers both calls.
        UIWorld.Manager.RemovePackage("");
        UIWorld.Manager.RemovePackage("Nowhere");

        Assert.Contains("###RemovePackage err! Key: Nowherecan not be found", logs.Messages(LogType.Error));
        Assert.Single(logs.Messages(LogType.Error));
        Assert.Equal(1, UIWorld.Manager.GetPackageRefCount("Dialog"));
        view.Dispose();
    }

    [Fact]
    public void A_package_without_a_bundle_is_not_claimed()
    {
        var view = new BaseUIView("Missing", "Main");

        // The failed load leaves no component and no claim. Disposing such a view must therefore
        // not ask for a removal, which would log the error for an uncounted name.
        Assert.Null(view.Component);
        Assert.Equal(0, UIWorld.Manager.GetPackageRefCount("Missing"));
        Assert.NotEmpty(logs.Messages(LogType.Error));
        view.Dispose();
        Assert.DoesNotContain(logs.Messages(LogType.Error), m => m.StartsWith("###RemovePackage"));
    }

    [Theory]
    [InlineData("package.xml")]
    [InlineData(".png")]
    public void A_view_whose_package_is_damaged_says_so_on_the_screen(string damaged)
    {
        var bundle = Directory.GetFiles(Application.streamingAssetsPath, "dialog_ab", SearchOption.AllDirectories).Single();
        // The bundle is damaged before the first Dialog view is made, because that view is what
        // loads the package.
        TestSupport.ZipPatch.SetMethod(bundle, damaged, 99);

        var view = new BaseUIView("Dialog", "AlertBox");
        world.Step();

        Assert.Null(view.Component);
        Assert.Contains(logs.Messages(LogType.Error), m => m.Contains("dialog_ab") && m.Contains("Assets/UIAssets/Dialog/") && m.Contains(damaged));
        var screen = GameObject.Find(StartupFailure.ObjectName)?.GetComponent<StartupFailure>();
        Assert.NotNull(screen);
        Assert.Equal(BaseUIView.MissingTitle, screen.Heading);
        Assert.Contains("Dialog", screen.Message);
    }

    [Fact]
    public void A_view_of_common_assets_leaves_the_package_to_the_manager()
    {
        var view = new BaseUIView("Dialog", "AlertBox");
        UIWorld.Manager.AddPackage(UIManager.CommonPackageName);
        // For an ordinary package this add and remove would bring the count from 1 back to 0 and
        // unload it. The common package must still resolve the dialog's sound afterwards.
        UIWorld.Manager.RemovePackage(UIManager.CommonPackageName);

        Assert.NotNull(UIPackage.GetItemByURL(MessageBox.DialogSoundUrl));
        view.Dispose();
    }

    /// <summary>
    /// Widths are in design units, at a scale of 1080 / screen height. For 1024x768 that gives 1024
    /// * 1080 / 768 = 1440. The cap is 1080 * 13 / 6 = 2340, so a 2400 wide screen leaves (2400 -
    /// 2340) / 2 = 30 on each side. A left margin of 80 is taken off twice: 1920 - 160 = 1760,
    /// starting at 80.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Screens => new()
    {
        // screen width, height, safe-area left, right margin -> view width, view x
        { 1920, 1080, 0, 0, 1920, 0 }, // 16:9
        { 1920, 1080, 80, 0, 1760, 80 }, // a notch on the left: the same inset on both sides
        { 1024, 768, 0, 0, 1440, 0 }, // 4:3
        { 2340, 1080, 0, 0, 2340, 0 }, // exactly 13:6
        { 2400, 1080, 0, 0, 2340, 30 }, // wider than 13:6: capped and centred
        { 2520, 1080, 0, 0, 2340, 90 }, // 21:9
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_view_is_1080_units_high_and_as_wide_as_the_safe_area_allows(int width, int height, float left, float right, float viewWidth, float viewX)
    {
        Reopen(width, height, new Engine.Rect(left, 0, width - left - right, height));

        var view = new BaseUIView("Dialog", "AlertBox");

        Assert.Equal((viewWidth, 1080f), (view.Component!.Width, view.Component.Height));
        Assert.Equal(viewX, view.Component.X, 1);
        // The dialog's frame stays in the middle of the screen.
        var frame = view.Component.GetChild("frame")!.ScreenRect;
        // ScreenRect is in screen pixels, so the middle is half the real width: 960 for the
        // notched 1920 screen, 512 for the 1024 one.
        Assert.Equal(width / 2f, frame.X + frame.Width / 2, 1);
        view.Dispose();
    }

    /// <summary>
    /// The band is given as fractions of the screen: 2340 / 2400 = 0.975 wide, with half of the
    /// rest, 0.0125, on the left. For 2520 it is 2340 / 2520 = 0.9286 and 0.0357.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 0.0125f, 0.975f)]
    [InlineData(2520, 1080, 0.0357f, 0.9286f)]
    public void Screens_wider_than_13_to_6_get_a_centred_band(int width, int height, float x, float w)
    {
        var rect = UIManager.LetterboxViewport(width, height)!.Value;

        Assert.Equal(x, rect.x, 4);
        Assert.Equal(w, rect.width, 4);
        Assert.Equal((0f, 1f), (rect.y, rect.height));
    }

    /// <summary>
    /// Null stands for no band. Exactly 13:6 (2340x1080) belongs here, so the limit itself is not
    /// letterboxed.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Other_screens_keep_their_viewport(int width, int height) => Assert.Null(UIManager.LetterboxViewport(width, height));

    [Fact]
    public void Play_fairy_BGM_loops_a_sound_item_on_the_stage()
    {
        // Read for their effect: the manager brings the common package, and the stage must exist
        // before its object is looked up by name.
        _ = UIWorld.Manager;
        _ = Stage.Instance;

        // An item that is not a sound is ignored, so the clip stays null until the second call
        // names a real one.
        UIManager.PlayFairyBGM("Dialog", "error"); // an image: nothing
        var source = GameObject.Find(Stage.ObjectName)!.GetComponent<AudioSource>()!;
        Assert.Null(source.clip);
        UIManager.PlayFairyBGM(UIManager.CommonPackageName, "dialog");

        Assert.Equal("dialog", source.clip!.name);
        Assert.True(source.loop);
        Assert.True(source.isPlaying);
    }
}
