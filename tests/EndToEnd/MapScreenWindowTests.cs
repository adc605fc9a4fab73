using System.Diagnostics;
using Desktop;
using Engine;
using Gui;
using PlanetMap;
using TestSupport;
using static EndToEnd.MapWindow;

namespace EndToEnd;

// The map screen in a real window, driven by replayed mouse input: the building tab opened, then a
// good dragged from the plant list onto the map and clicked, which shows its delete button.
public sealed class MapScreenWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const int From = 900;
    // Design units to pixels: the view is 1080 units high.
    private const float Scale = Height / 1080f;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-map-screen-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    private static (int X, int Y) Px(float x, float y) => ((int)(x * Scale), (int)(y * Scale));

    // The tabs' row and the first list item, in design units of the 1920-wide view.
    private static readonly (int X, int Y) BuildTab = Px(160 + 640 + 150, 935 + 61);
    private static readonly (int X, int Y) PlantTab = Px(160 + 150, 935 + 61);
    private static readonly (int X, int Y) FirstItem = Px(160 + 60 + 95, 690 + 10 + 105);
    // The middle of the map as the map camera first shows it.
    private const int MapX = 654, MapY = 396;

    private static string Input()
    {
        var lines = new List<string>
        {
            $"{From} move {BuildTab.X} {BuildTab.Y}", $"{From + 1} press 0", $"{From + 3} release 0",
            $"{From + 40} move {PlantTab.X} {PlantTab.Y}", $"{From + 41} press 0", $"{From + 43} release 0",
            $"{From + 60} move {FirstItem.X} {FirstItem.Y}", $"{From + 61} press 0",
        };
        for (var i = 1; i <= 20; i++)
            lines.Add($"{From + 62 + i} move {FirstItem.X + (MapX - FirstItem.X) * i / 20} {FirstItem.Y + (MapY - FirstItem.Y) * i / 20}");
        lines.Add($"{From + 90} release 0");
        // The last event only marks the frame at which the buttons are looked at.
        lines.AddRange([$"{From + 200} move {MapX} {MapY}", $"{From + 201} press 0", $"{From + 203} release 0", $"{From + 230} move {MapX} {MapY}"]);
        return string.Join('\n', lines);
    }

    private static MapMediator? Screen => AppFacade.GetInstance().RetrieveMediator<MapMediator>();

    private static bool MapUp() => Screen is not null && MapManager.Grid is not null;

    private static Color32 At(Texture2D image, int x, int y) => image.GetPixel(x, Height - 1 - y);

    private static bool Near(Color32 c, int r, int g, int b) => Math.Abs(c.r - r) + Math.Abs(c.g - g) + Math.Abs(c.b - b) < 60;

    [WindowFact]
    public void The_building_tab_opens_and_a_good_dragged_onto_the_map_shows_its_buttons_when_clicked()
    {
        Directory.CreateDirectory(ShotFolder);
        var replay = InputReplay.Parse(Input(), "map-screen");
        var options = new HostOptions
        {
            DataPath = data, ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height, SteppedFrames = true, InputReplay = replay,
            LogFile = Path.Combine(data, "Player.log"),
        };
        var tabShot = Path.Combine(ShotFolder, "map-screen-buildings.png");
        var buttonsShot = Path.Combine(ShotFolder, "map-screen-buttons.png");
        (float X, float Y) delete;
        var demo = Demos.Create("map");
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            Assert.True(Run(host, MapUp), "The map never opened.");
            Assert.True(replay.FramesPlayed < From - 20, $"The map opened at frame {replay.FramesPlayed}, after the input was due.");

            Assert.True(Run(host, () => replay.FramesPlayed >= From + 30), $"The replay stopped at frame {replay.FramesPlayed}.");
            Assert.Equal(DecorationType.building, Screen!.CurrType);
            Assert.True(Screen.View!.GetChild("nodeListDecoration")!.Visible);
            ScreenCapture.CaptureScreenshot(tabShot);

            Assert.True(Run(host, () => replay.FramesPlayed >= From + 100));
            Assert.Equal(DecorationType.plant, Screen.CurrType);
            var manager = MapManager.Current!;
            Assert.True(Run(host, () => manager.PlanetObjects.Count == 1, 20), "The dragged good was not placed.");
            Assert.Equal(2001, manager.PlanetObjects.Single().PlanetObjectVO.ConfigId);

            Assert.True(Run(host, () => replay.Finished));
            var button = Screen.View!.GetChild("btnDelete")!;
            Assert.True(button.Visible, "The click on the placed good showed no delete button.");
            Assert.Equal(manager.PlanetObjects.Single().Id, button.Data);
            Assert.Single(manager.PlanetObjects);
            var rect = button.ScreenRect;
            delete = (rect.X + rect.Width / 2, rect.Y + rect.Height * 0.25f);
            ScreenCapture.CaptureScreenshot(buttonsShot);
            // The capture is written at the end of the next frame.
            host.Frame();
            host.Frame();
        }

        // The open list's cream panel above the tabs, and the building tab in its chosen orange.
        var tabs = Texture2D.FromImage(File.ReadAllBytes(tabShot))!;
        var panel = Px(200, 800);
        Assert.True(Near(At(tabs, panel.X, panel.Y), 0xFF, 0xF8, 0xEC), $"No list panel shows ({At(tabs, panel.X, panel.Y)}).");
        var chosenTab = Px(160 + 640 + 40, 935 + 90);
        Assert.True(Near(At(tabs, chosenTab.X, chosenTab.Y), 0xF2, 0xA3, 0x3A), $"The building tab is not shown chosen ({At(tabs, chosenTab.X, chosenTab.Y)}).");

        // The orange delete button over the good.
        var buttons = Texture2D.FromImage(File.ReadAllBytes(buttonsShot))!;
        var face = At(buttons, (int)delete.X, (int)delete.Y);
        Assert.True(Near(face, 0xFF, 0x8A, 0x3D), $"No delete button shows over the good ({face}).");
    }
}
