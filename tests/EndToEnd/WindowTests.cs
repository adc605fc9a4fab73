using System.Diagnostics;
using Desktop;
using Engine;
using TestSupport;

namespace EndToEnd;

// The app in a real window under the display: the first screen, the galaxy with the signed-in child's card.
public sealed class WindowTests : IDisposable
{
    private const int Height = 720;

    // Kept for a look by eye after a run.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-window-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    // Pixels of a colour inside a box given in design units.
    private static int Count(Texture2D image, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 40) =>
        ScreenPixels.Count(image, x, y, w, h, r, g, b, tolerance);

    [WindowFact]
    public void The_first_screen_shows_the_signed_in_childs_nickname_and_crystals()
    {
        Directory.CreateDirectory(ShotFolder);
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        var shot = Path.Combine(ShotFolder, "first-screen.png");
        var options = new HostOptions { DataPath = data, ConsoleLog = false, LogFile = Path.Combine(data, "Player.log") };
        var boot = new AppBoot(new LaunchOptions(null, shot, false, data), SharedContent.Folder);
        boot.Prepare(options);
        using (var host = new DesktopHost(options))
        using (boot)
        {
            ContentPaths.LoadDefaultFont();
            boot.Boot();
            var clock = Stopwatch.StartNew();
            while (!AppScreen.FirstScreenUp && clock.Elapsed < TimeSpan.FromSeconds(30)) host.Frame();
            Assert.True(AppScreen.FirstScreenUp, "the first screen never came up");
            host.Run(frames: 30, screenshot: shot);
        }

        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        Assert.Equal((1280, Height), (image.width, image.height));
        // The home card is the galaxy's header at the top left, seven tenths of its size, over the night of the star scene.
        Assert.True(Count(image, 600, 880, 720, 100, 0x0F, 0x12, 0x33, 10) > 2000, "no galaxy night below the card");
        Assert.True(Count(image, 44, 38, 532, 7, 0xFF, 0xF8, 0xEC, 10) > 1000, "no card");
        var nickname = Count(image, 58, 101, 504, 77, 0xD9, 0x60, 0x1A);
        Assert.True(nickname > 150, $"only {nickname} nickname glyph pixels");
        var crystals = Count(image, 233, 199, 280, 56, 0x3A, 0x6A, 0x8A);
        Assert.True(crystals > 75, $"only {crystals} crystal text pixels");
    }
}
