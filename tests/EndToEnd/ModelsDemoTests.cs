/*
 * Renders the models demo for 30 frames, saves a screenshot and counts pixels near expected
 * colours in chosen rectangles. Prepare must see the options before the host is built from them,
 * and Boot runs once the host exists. The picture is read back from disk after both are disposed.
 */
using Desktop;
using Engine;
using TestSupport;

namespace EndToEnd;

// The models demo in a real window: the generated goods, animals and bodies drawn lit on generated grass.
public sealed class ModelsDemoTests : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("models-demo-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    /// <summary>
    /// Rectangles are given in a 1920 by 1080 space, not in the window's 1280 by 720 pixels: the
    /// grass one ends at x 0 + 1920 and y 900 + 180 = 1080.
    /// </summary>
    private static int Count(Texture2D image, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 45) =>
        ScreenPixels.Count(image, x, y, w, h, r, g, b, tolerance);

    [WindowFact]
    public void The_generated_models_are_drawn_lit_on_the_grass()
    {
        Assert.Contains("models", Demos.Names);
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, "models-demo.png");
        var options = new HostOptions { DataPath = data, ConsoleLog = false, ScreenWidth = 1280, ScreenHeight = 720 };
        var demo = Demos.Create("models");
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            host.Run(frames: 30, screenshot: shot);
        }

        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        Assert.True(Count(image, 1500, 300, 400, 120, 0x9E, 0xD6, 0xFC) > 20000, "no sky");
        Assert.True(Count(image, 0, 900, 1920, 180, 0x6A, 0xBE, 0x4E) > 40000, "no grass");
        // The sun and the models get a tolerance of 60 or 70, against 45 for sky and grass.
        var sun = Count(image, 380, 60, 280, 260, 0xFF, 0xC8, 0x3D, 60);
        Assert.True(sun > 2000, $"only {sun} sun pixels");
        var roofs = Count(image, 920, 420, 260, 120, 0x7B, 0x6C, 0xF6, 60);
        Assert.True(roofs > 300, $"only {roofs} castle roof pixels");
        var lighthouse = Count(image, 1180, 470, 100, 200, 0xF2, 0x5C, 0x54, 60);
        Assert.True(lighthouse > 150, $"only {lighthouse} lighthouse stripe pixels");
        var fox = Count(image, 1020, 720, 150, 110, 0xFF, 0x8A, 0x3D, 70);
        Assert.True(fox > 300, $"only {fox} fox pixels");
    }
}
