/*
 * Checks the map screen's tasks panel and unlock boxes in a real window, by controller state and
 * by counting coloured pixels in screenshots. The first test builds the "Main" component and a
 * MapTasksPanel by hand with chosen task data; the second boots the map demo and goes through its
 * buttons and lists. Both open the panel, then an item box, then the sky box, closing what is open
 * before the next screenshot. The pictures are examined after the host has been disposed.
 */
using System.Diagnostics;
using Desktop;
using Engine;
using Gui;
using Network;
using PlanetMap;
using TestSupport;
using static EndToEnd.MapWindow;

namespace EndToEnd;

// The map screen's "Main" component in a real window with its tasks panel driven directly: the open
// panel with a task to claim, and the unlock box of a good locked by a task.
public sealed class TasksPanelWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// Id looked up in the building list; the first test needs this item to be locked by a task.
    /// </summary>
    private const int CabinGood = 2006;
    /// <summary>
    /// Id passed to GetPlanetSky to choose which sky the box is opened for.
    /// </summary>
    private const int AuroraSky = 304;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-taskspanel-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    private static int Count(Texture2D image, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 30) =>
        ScreenPixels.Count(image, x, y, w, h, r, g, b, tolerance);

    [WindowFact]
    public void The_open_tasks_panel_and_a_locked_goods_unlock_box_are_drawn()
    {
        Directory.CreateDirectory(ShotFolder);
        // Clears children left in the shared UI root by earlier tests, which could cover the panel
        // or add to the pixel counts.
        GRoot.Instance.RemoveChildren(dispose: true);
        var (panelShot, boxShot, skyShot) =
            (Path.Combine(ShotFolder, "tasks-panel.png"), Path.Combine(ShotFolder, "tasks-unlock-box.png"), Path.Combine(ShotFolder, "tasks-sky-box.png"));
        var cache = ContentCache.Open(SharedContent.Folder, keyFolder: data);
        // The package must be built before the options below point the host at its root.
        cache.EnsureBuilt();
        var options = new HostOptions
        {
            DataPath = data, PackagePath = cache.PackageRoot, ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height,
            LogFile = Path.Combine(data, "Player.log"),
        };
        using (var host = new DesktopHost(options))
        {
            Assert.True(ContentPaths.LoadDefaultFont());
            // No update check: the package is the content.
            AppServices.Current.UpdateUrl = () => "";
            AssetsManager.Initialize();
            var facade = AppFacade.GetInstance();
            // The scene is empty in this test, so it supplies its own tagged main camera.
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f);
            facade.RegisterProxy(new ConfigProxy());
            facade.RegisterProxy(new MapProxy());
            var model = facade.RetrieveProxy<MapProxy>()!;
            // Three cards (enough for the first card task), artifact level 1, one of the two puzzle pieces the cabin asks.
            model.RefreshUserTasksData(new UserTaskListResp { CardNum = 3, ArtifactLevel = 1, PintuNum = 1 });
            // Drops the shared task manager's state before the panel is set up; the teardown does
            // the same for whatever runs next.
            TasksManager.Dispose();
            // The catalogue's icons, which the map screen has loaded for its list.
            facade.UIManager.AddPackage("PlanetMap");
            var view = new BaseUIView("StarDecorate", "Main");
            // The callback does nothing because the test drives the panel directly.
            var panel = new MapTasksPanel(view.Component!, model, (_, _) => { });
            panel.LoadTaskBtnPrefab();
            panel.InitTasksPanel();
            panel.InitUnlockSkyBox();
            // The button's animation is not there at once, so up to 30 frames are run for it; the
            // assertion below then fails if it never came.
            for (var i = 0; i < 30 && panel.Animation is null; i++) host.Frame();
            Assert.NotNull(panel.Animation);

            // Opens the panel; ten frames run before the picture is saved.
            panel.ClickTaskBtn();
            host.Run(frames: 10, screenshot: panelShot);

            // Index 0 closes the panel again, which the pixel check for its highlight colour later
            // confirms.
            panel.SetTasksPanelController(0);
            var cabin = model.mListConfig_PO_Building.Single(g => g.GetPlanetObjectID() == CabinGood);
            // Precondition: with one of the two puzzle pieces the cabin asks for, it must still be
            // locked. If the task data above changed to meet the demand, the box would have no
            // locked item to show.
            Assert.False(cabin.ItemUnlock());
            panel.UnlockBox(model.GetTaskDataById(cabin.GetUnlockTaskId()));
            host.Run(frames: 5, screenshot: boxShot);

            // The item box has to go before the sky box opens, because the last check fails if its
            // cream card is still visible.
            CloseItemBox(view.Component!);
            panel.OpenUnLockSkyBox(model.GetPlanetSky(AuroraSky)!);
            host.Run(frames: 5, screenshot: skyShot);

            // Torn down from the inside out while the host is still alive: panel and view, then
            // their package, the facade, and last the managers and services they used.
            panel.Dispose();
            view.Dispose();
            facade.UIManager.RemovePackage("PlanetMap");
            AppFacade.PurgeInstance();
            TasksManager.Dispose();
            AssetsManager.Dispose();
            AppServices.Reset();
        }

        // Design units: the panel's cream card with the green claim highlight of the card task, and the
        // orange buttons; the box's cream card with its yellow lock.
        var panelImage = Texture2D.FromImage(File.ReadAllBytes(panelShot))!;
        Assert.True(Count(panelImage, 460, 140, 1000, 800, 0xFF, 0xF8, 0xEC, 8) > 60_000, "no tasks panel");
        // The rectangle covers the first card. Three cards meet its demand, so it must be drawn in
        // the highlight colour.
        Assert.True(Count(panelImage, 510, 250, 900, 200, 0xFF, 0xF3, 0xC4, 8) > 40_000, "the card task is not shown as claimable");
        // Starts at y 480, below the claimable card, so the orange counted here belongs to the
        // tasks after it.
        Assert.True(Count(panelImage, 1110, 480, 300, 360, 0xFF, 0x8A, 0x3D, 12) > 12_000, "no go-to-course buttons on the other tasks");
        // The star of the button's animation, dimmed by the panel's shade.
        Assert.True(Count(panelImage, 1740, 390, 150, 150, 0x99, 0x82, 0x2E, 30) > 100, "no star of the task animation on the tasks button");

        var boxImage = Texture2D.FromImage(File.ReadAllBytes(boxShot))!;
        Assert.True(Count(boxImage, 560, 240, 800, 600, 0xFF, 0xF8, 0xEC, 8) > 150_000, "no unlock box");
        Assert.True(Count(boxImage, 900, 190, 120, 120, 0xFF, 0xB8, 0x00, 20) > 3_000, "no lock on the unlock box");
        // A negative check: few highlight pixels may remain where the panel was.
        Assert.True(Count(boxImage, 450, 150, 1000, 800, 0xFF, 0xF3, 0xC4, 8) < 500, "the tasks panel is still open");

        var skyImage = Texture2D.FromImage(File.ReadAllBytes(skyShot))!;
        Assert.True(Count(skyImage, 510, 190, 900, 700, 0xEA, 0xF4, 0xFF, 8) > 100_000, "no sky box");
        Assert.True(Count(skyImage, 540, 720, 840, 110, 0xFF, 0x8A, 0x3D, 12) > 15_000, "no course, store and trial buttons");
        Assert.True(Count(skyImage, 560, 240, 800, 600, 0xFF, 0xF8, 0xEC, 8) < 500, "the unlock box is still open");
    }

    [WindowFact]
    public void On_the_map_screen_the_tasks_button_opens_the_panel_and_locked_items_open_their_boxes()
    {
        Directory.CreateDirectory(ShotFolder);
        GRoot.Instance.RemoveChildren(dispose: true);
        var (panelShot, boxShot, skyShot) =
            (Path.Combine(ShotFolder, "map-tasks-panel.png"), Path.Combine(ShotFolder, "map-unlock-box.png"), Path.Combine(ShotFolder, "map-sky-box.png"));
        var options = new HostOptions
        {
            DataPath = data, ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height, SteppedFrames = true,
            LogFile = Path.Combine(data, "Player.log"),
        };
        // Declared outside the host's scope because the failure message after it names the item
        // that was clicked.
        string locked;
        var demo = Demos.Create("map");
        // The demo gets the options before the host is created from them.
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            // Waits for the view and for the task reply; clicking earlier could open a panel
            // without its tasks.
            Assert.True(Run(host, () => Screen?.View is not null && AppFacade.GetInstance().RetrieveProxy<MapProxy>()?.IsInitTaskResp() == true),
                "The map screen never showed with its tasks.");
            var view = Screen!.View!;
            ((GButton)view.GetChild("btnTasks")!).FireClick();
            // Checked without running a frame, so the click itself must switch the controller to
            // 1, the open state.
            Assert.Equal(1, view.GetController("tasks")!.SelectedIndex);
            host.Run(frames: 10, screenshot: panelShot);

            ((GButton)view.GetChildByPath("n14.n4")!).FireClick();
            Screen.OnClickDecorationType(DecorationType.building);
            // The filter picks an item tied to an unlock task, since that is the kind whose click
            // opens the item box.
            locked = ClickLocked(po => po.GetUnlockTaskId() > 0);
            Assert.Equal(1, view.GetController("box")!.SelectedIndex);
            host.Run(frames: 10, screenshot: boxShot);

            CloseItemBox(view);
            Screen.OnClickDecorationType(DecorationType.sky);
            // Any locked sky will do, because this list leads to the sky box whatever the item's
            // unlock task.
            ClickLocked(_ => true);
            Assert.Equal(1, view.GetController("unlockSkyBox")!.SelectedIndex);
            host.Run(frames: 10, screenshot: skyShot);
        }

        var panelImage = Texture2D.FromImage(File.ReadAllBytes(panelShot))!;
        Assert.True(Count(panelImage, 460, 140, 1000, 800, 0xFF, 0xF8, 0xEC, 8) > 60_000, "no tasks panel over the map");
        // Taller than the area used in the first test: it starts at y 250 because here the first
        // task also shows an orange button.
        Assert.True(Count(panelImage, 1110, 250, 300, 660, 0xFF, 0x8A, 0x3D, 12) > 20_000, "no go-to-course buttons on the three tasks");
        var boxImage = Texture2D.FromImage(File.ReadAllBytes(boxShot))!;
        Assert.True(Count(boxImage, 560, 240, 800, 600, 0xFF, 0xF8, 0xEC, 8) > 150_000, $"no unlock box for the locked {locked}");
        var skyImage = Texture2D.FromImage(File.ReadAllBytes(skyShot))!;
        Assert.True(Count(skyImage, 510, 190, 900, 700, 0xEA, 0xF4, 0xFF, 8) > 100_000, "no sky box");
    }

    /// <summary>
    /// Looked up on each use and null until the map's mediator is registered, so the boot wait can
    /// poll it.
    /// </summary>
    private static MapMediator? Screen => AppFacade.GetInstance().RetrieveMediator<MapMediator>();

    // Clicks the open list's first locked item that fits, as a tap on it would; answers its id.
    private static string ClickLocked(Func<PlanetShopItem, bool> fits)
    {
        var screen = Screen!;
        // FindIndex gives -1 when no item is both locked and fitting, which the next line reports
        // together with the list's type.
        var index = screen.ListItems.ToList().FindIndex(po => !po.ItemUnlock() && fits(po));
        Assert.True(index >= 0, $"No locked item in the {screen.CurrType} list.");
        // The index found in the data is used on the drawn list, so both must hold the items in
        // the same order.
        var item = screen.List!.GetChildAt(index);
        // Raises the list's item event with the item as both arguments, so no pointer position or
        // scrolling is involved.
        screen.List.OnClickItem.Call(new EventContext(item, item));
        return screen.ListItems[index].GetPlanetObjectID().ToString();
    }

    // The close button of the item box, as a tap on it would.
    private static void CloseItemBox(GComponent main) => ((GButton)main.GetChildByPath("n16.n3")!).FireClick();
}
