using System.Diagnostics;
using Desktop;
using Engine;
using PlanetMap;
using TestSupport;
using static EndToEnd.MapWindow;

namespace EndToEnd;

// The map demo in a real window: a drag painted by replayed input is saved by the autosave, and the
// next opening of the map shows it, drawn from the server's stored surface.
public sealed class MapDemoTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const int PaintFrom = 900;

    // Kept for a look by eye after a run.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-map-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    // Key 2 chooses sand, then a left-drag along the middle row of the screen.
    private static string Drag()
    {
        var lines = new List<string> { $"{PaintFrom} keydown Alpha2", $"{PaintFrom + 2} keyup Alpha2", $"{PaintFrom + 4} move 380 380", $"{PaintFrom + 5} press 0" };
        for (var i = 0; i <= 50; i++) lines.Add($"{PaintFrom + 6 + i} move {380 + i * 10} 380");
        lines.Add($"{PaintFrom + 60} release 0");
        return string.Join('\n', lines);
    }

    private HostOptions Options(InputReplay? replay = null) => new()
    {
        DataPath = data, ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height, SteppedFrames = true, InputReplay = replay,
        LogFile = Path.Combine(data, "Player.log"),
    };

    [WindowFact]
    public void Painted_cells_are_saved_and_there_again_when_the_map_opens_anew()
    {
        Directory.CreateDirectory(ShotFolder);
        var replay = InputReplay.Parse(Drag(), "map-drag");
        var options = Options(replay);
        var demo = Demos.Create("map");
        demo.Prepare(options);
        byte[] painted;
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            Assert.True(Run(host, MapUp), "The map never opened.");
            Assert.True(replay.FramesPlayed < PaintFrom - 20, $"The map opened at frame {replay.FramesPlayed}, after the drag was due.");
            Assert.True(Run(host, () => replay.Finished));
            using var logs = new LogCapture();
            painted = TerrainSurface.Take(MapManager.Grid!);
            Assert.True(painted.Count(b => b != 0) >= 5, "The drag painted too few cells.");
            Assert.True(Run(host, () => logs.Contains(LogType.Log, "Terrain saved!")), "The autosave never ran.");
        }

        var shot = Path.Combine(ShotFolder, "map-reopened.png");
        options = Options();
        demo = Demos.Create("map");
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            Assert.True(Run(host, MapUp), "The map never opened again.");
            Assert.Equal(painted, TerrainSurface.Take(MapManager.Grid!));
            // The cloud lifts, then the picture settles.
            for (var i = 0; i < 200; i++) host.Frame();
            ScreenCapture.CaptureScreenshot(shot);
            host.Frame();
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        // Sand (yellow, red above green) along the dragged row; grass (green above red) well below it.
        var row = Enumerable.Range(0, 40).Select(i => (Color32)image.GetPixel(420 + i * 10, Height - 1 - 380)).ToArray();
        Assert.True(row.Count(c => c.r > c.g) >= 25, "The painted row does not show sand.");
        var below = Enumerable.Range(0, 40).Select(i => (Color32)image.GetPixel(420 + i * 10, Height - 1 - 560)).ToArray();
        Assert.True(below.Count(c => c.g > c.r) >= 35, "The unpainted ground is not grass.");
    }
}
