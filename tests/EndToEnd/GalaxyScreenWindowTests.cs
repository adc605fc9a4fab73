/*
 * Drives the galaxy demo in a real window and reads the screen back through its mediator. Run does
 * the shared work: it clears the UI root, boots the demo, waits until the galaxy stands, and hands
 * the host to the test's body. Each body aims the camera at a planet, waits for the flight to end,
 * triggers a part of the screen, and checks texts by their path in the view. Screenshots are
 * written on the way, and the creation test also checks a pixel of its picture.
 */
using System.Collections;
using System.Diagnostics;
using Desktop;
using Engine;
using Gui;
using Planet;
using TestSupport;

namespace EndToEnd;

// The galaxy screen in a real window over the galaxy demo: the HUD with the star's name, the
// child's crystals and grade and the clock the scripts tick; the info panel; the creation page
// with the offer's model turning in its preview.
public sealed class GalaxyScreenWindowTests : IDisposable
{
    /// <summary>
    /// Lies outside the per-test data folder, so the pictures remain after Dispose.
    /// </summary>
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("galaxy-screen-window-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    /// <summary>
    /// Looked up anew on each use, and null while no mediator is registered, which lets the
    /// start-up wait poll it. The same holds for Manager.
    /// </summary>
    private static PlanetMediator? Screen => AppFacade.GetInstance().RetrieveMediator<PlanetMediator>();

    private static PlanetManager? Manager => AppFacade.GetInstance().RetrieveSystem<PlanetSystem>()?.GetPlanetManager();

    /// <summary>
    /// A path that leads to no text field reads as an empty string, so a wait can poll a field that
    /// is not there yet. The view itself must exist.
    /// </summary>
    private static string Text(string path) => Screen!.View!.GetChildByPath(path) is GTextField field ? field.TextShown : "";

    private static void FramesUntil(DesktopHost host, Func<bool> condition, double seconds, string what)
    {
        // The limit counts real time, not stepped frame time, so a slow machine gets fewer frames
        // before it fails. The condition runs once more after the loop and must therefore have no
        // side effects.
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(seconds)) host.Frame();
        Assert.True(condition(), what);
    }

    private static void Run(string data, Action<DesktopHost> body)
    {
        Directory.CreateDirectory(ShotFolder);
        GRoot.Instance.RemoveChildren(dispose: true);
        // Stepped frames with a wall clock some months after the galaxy's start date, so its clock runs.
        var options = new HostOptions { DataPath = data, ConsoleLog = false, FrameStep = 1.0 / 60, SteppedFrames = true, WallClockStart = new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero) };
        var demo = Demos.Create("galaxy");
        demo.Prepare(options);
        using var host = new DesktopHost(options);
        using (demo)
        {
            ContentPaths.LoadDefaultFont();
            demo.Boot();
            // All three are needed before a body runs: the seven planets, a camera at rest, so
            // that a later wait on IsFlying sees only the test's own flight, and a view to read
            // texts from.
            FramesUntil(host, () => Manager?.Bodies.Count == 7 && PlanetSystem.Controller is { IsFlying: false } && Screen?.View is not null, 60, "the galaxy never stood");
            body(host);
        }
    }

    [WindowFact]
    public void The_hud_shows_the_star_the_childs_crystals_and_grade_and_a_ticking_clock()
    {
        var shot = Path.Combine(ShotFolder, "galaxy-hud.png");
        Run(data, host =>
        {
            // The account is stored first because the notification carries no data. The expected
            // texts fit a division by 10000 with the fraction dropped: 1234567 gives 123, and 500
            // a second makes 1800000 an hour, shown as 180.
            LocalUserInfoHelper.Instance.SetUserAccountInfo("""{"goldCoin": 1234567, "goldCoinSpeed": 500, "grade": 3}""");
            AppFacade.GetInstance().SendNotification(NotificationStatics.UpdateUserAccountCommand);
            var sun = Manager!.GetPlanetGOByConfigId(PlanetProxy.sun_Id)!;
            PlanetSystem.Controller!.SetNewTargetPlanet(sun, false);
            FramesUntil(host, () => !PlanetSystem.Controller.IsFlying, 10, "the fly to the star never ended");
            FramesUntil(host, () => Text("nodeBuildGalaxy.nodeTextTime.text").Length > 0, 10, "the clock never showed");
            var before = Text("nodeBuildGalaxy.nodeTextTime.text");
            // 150 frames of 1/60 second are 2.5 simulated seconds, enough for a clock that shows
            // seconds to change its text.
            host.Run(frames: 150, screenshot: shot);
            var after = Text("nodeBuildGalaxy.nodeTextTime.text");

            Assert.Equal("太阳", Text("nodeBuildGalaxy.nodeTextGalaxyName.text"));
            Assert.Equal("123", Text("nodeBuildGalaxy.nodeGold.textRealNum"));
            Assert.Equal("+180/h", Text("nodeBuildGalaxy.nodeGold.n3"));
            Assert.Equal("3", Text("nodeBuildGalaxy.nodePlayer.text_level"));
            Assert.NotEqual(before, after);
        });
        Assert.True(File.Exists(shot));
    }

    [WindowFact]
    public void The_info_panel_slides_in_with_the_home_planets_facts()
    {
        var shot = Path.Combine(ShotFolder, "galaxy-info.png");
        Run(data, host =>
        {
            var home = Manager!.GetPlanetGOByConfigId(PlanetProxy.earth_Id)!;
            PlanetSystem.Controller!.SetNewTargetPlanet(home, false);
            FramesUntil(host, () => !PlanetSystem.Controller.IsFlying, 10, "the fly home never ended");
            ((GButton)Screen!.View!.GetChildByPath("nodeBuildGalaxy.Btn_Info")!).FireClick();
            // One simulated second lets the slide finish before the panel's position is checked.
            host.Run(frames: 60, screenshot: shot);

            Assert.Equal(1, Screen.currentAniValue);
            Assert.Equal("自转速度：150 °/h", Text("n6.nodeStarRotationSpeed"));
            Assert.Equal("公转速度：200°/h", Text("n6.nodeStarObitalSpeed"));
            Assert.True(Screen.View.GetChild("n6")!.X >= 0, "the panel stayed off screen");
        });
    }

    [WindowFact]
    public void The_creation_page_shows_the_offer_with_its_model_in_the_preview()
    {
        var shot = Path.Combine(ShotFolder, "galaxy-create.png");
        Run(data, host =>
        {
            var home = Manager!.GetPlanetGOByConfigId(PlanetProxy.earth_Id)!;
            PlanetSystem.Controller!.SetNewTargetPlanet(home, false);
            FramesUntil(host, () => !PlanetSystem.Controller.IsFlying, 10, "the fly home never ended");
            // The demo owns every planet; the page offers the rows that are left, or the star's page.
            AppFacade.GetInstance().SendNotification(PlanetNotif.ShowCreateFirstPlanetUI);
            FramesUntil(host, () => Screen!.PreviewObject is not null, 10, "no preview");
            host.Run(frames: 30, screenshot: shot);

            Assert.Equal(1, Screen!.Page);
            Assert.Equal("太阳", Text("nodeStarSelect.loader.nodeRight.textStarName"));
            Assert.NotNull(Screen.wrapper.Texture);
        });
        // Read after the host is gone, from the saved file. The sample point is a fraction of the
        // picture's size: at 1280 by 720 it is pixel (371, 403). Only the red channel is tested.
        var picture = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        // The preview's middle is the star's model, not the page's plain stage colour.
        var centre = picture.GetPixel((int)(picture.width * 0.29), (int)(picture.height * 0.56));
        Assert.True(centre.r > 0.5f, $"the preview's middle is {centre}");
    }
}
