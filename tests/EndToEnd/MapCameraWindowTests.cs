using System.Diagnostics;
using Desktop;
using Engine;
using PlanetMap;
using TestSupport;
using static EndToEnd.MapWindow;

namespace EndToEnd;

// The map demo in a real window: a replayed right-drag pans the map and the wheel zooms it in; the
// picture shows the grid moved and larger.
public sealed class MapCameraWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const int PanFrom = 900;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-mapcamera-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    // 200 pixels right and 120 down with the right button, then 40 wheel notches toward the screen.
    private static string PanAndZoom()
    {
        var lines = new List<string> { $"{PanFrom} move 640 360", $"{PanFrom + 2} press 1" };
        for (var i = 1; i <= 40; i++) lines.Add($"{PanFrom + 2 + i} move {640 + i * 5} {360 + i * 3}");
        lines.Add($"{PanFrom + 50} release 1");
        lines.Add($"{PanFrom + 60} scroll 40");
        lines.Add($"{PanFrom + 120} move 640 360");
        return string.Join('\n', lines);
    }

    [WindowFact]
    public void A_replayed_right_drag_pans_the_map_and_the_wheel_zooms_it_in()
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, "map-pan-zoom.png");
        var replay = InputReplay.Parse(PanAndZoom(), "map-pan-zoom");
        var options = new HostOptions
        {
            DataPath = data, ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height, SteppedFrames = true, InputReplay = replay,
            LogFile = Path.Combine(data, "Player.log"),
        };
        var demo = Demos.Create("map");
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            Assert.True(Run(host, () => MapCameraConroller.Current is not null && MapEditor.Current is not null), "The map never opened.");
            Assert.True(replay.FramesPlayed < PanFrom - 20, $"The map opened at frame {replay.FramesPlayed}, after the pan was due.");
            var camera = Camera.main!;
            Assert.True(Run(host, () => replay.FramesPlayed >= PanFrom));
            var grabbed = Ground(camera, 640, 360);
            Assert.True(Run(host, () => replay.FramesPlayed >= PanFrom + 55));
            // The ground point first grabbed is under the pointer where the drag ended.
            var under = Ground(camera, 840, 480);
            Assert.True(Vector3.Distance(grabbed, under) < 1f, $"The map did not follow the pointer: {grabbed} grabbed, {under} under it, focus {MapCameraConroller.Current!.cameraFocusPoint.position}.");
            Assert.True(Run(host, () => replay.Finished));
            for (var i = 0; i < 30; i++) host.Frame();
            Assert.Equal(70f, camera.orthographicSize, 1);
            ScreenCapture.CaptureScreenshot(shot);
            host.Frame();
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        static bool Sky(Color32 c) => c.b > c.g && c.b > c.r;
        static bool Grass(Color32 c) => c.g > c.r && c.g > c.b;
        Color32 At(int x, int yFromTop) => image.GetPixel(x, Height - 1 - yFromTop);
        // The start view has the grid's left corner at (75, 380) and its top at (640, 100); panned
        // and zoomed, the grass reaches the right edge and the old left corner is sky.
        Assert.True(Sky(At(90, 380)), "The grid's old left corner is still drawn.");
        Assert.True(Grass(At(1260, 600)), "The grid does not reach the right edge.");
        Assert.True(Grass(At(900, 200)), "The grid's top did not move right and down.");
        Assert.True(Sky(At(640, 120)), "The grid's old top is still drawn.");
    }

    private static Vector3 Ground(Camera camera, float x, float yFromTop)
    {
        var ray = camera.ScreenPointToRay(new Vector3(x, Height - yFromTop, 0f));
        return ray.origin + ray.direction * (-ray.origin.y / ray.direction.y);
    }
}
