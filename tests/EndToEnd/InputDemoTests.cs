using System.Globalization;
using Desktop;
using Engine;
using Gui;
using TestSupport;

namespace EndToEnd;

// The input demo: recorded input scrolls the list, drags the crate and pinches the view, in the stepped
// world and in a real window.
public sealed class InputDemoTests : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("input-demo-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    private static GList List => ((GComponent)GRoot.Instance.GetChildAt(0)).GetChild("list")!.AsList!;

    private static Vector3 CratePosition => GameObject.Find("Crate")!.transform.position;

    [Fact]
    public void The_recorded_replay_scrolls_drags_and_pinches()
    {
        Assert.Contains("input", Demos.Names);
        var options = new HostOptions { DataPath = data, ConsoleLog = false, FrameStep = 1.0 / 60 };
        var demo = Demos.Create("input");
        demo.Prepare(options);
        using var host = new HeadlessHost(options);
        using (demo)
        {
            demo.Boot();
            host.Step();
            var start = CratePosition;
            var startFov = Camera.main!.fieldOfView;
            var clicks = 0;
            List.OnClickItem.Add(() => clicks++);
            host.Step(240);

            // Four wheel notches of 100, then a drag of 210 pixels up at two thirds of the design scale.
            Assert.Equal(715f, List.ScrollPane!.PosY, 2);
            Assert.Equal(0, clicks);
            // The crate followed the drag over the ground: toward the viewer and left.
            var moved = CratePosition - start;
            Assert.True(moved.magnitude > 1f, $"the crate moved only {moved}");
            Assert.True(moved.x < 0 && moved.z < 0, $"the crate moved {moved}");
            Assert.Equal(0.5f, CratePosition.y, 3);
            // Three notches spread the fingers by 90 pixels: the view closes in by 9 degrees.
            Assert.Equal(startFov - 9f, Camera.main!.fieldOfView, 2);
            var status = ((GComponent)GRoot.Instance.GetChildAt(0)).GetChild("status")!.AsTextField!;
            Assert.Contains("715", status.TextShown);
        }
    }

    [WindowFact]
    public void A_drag_over_the_list_scrolls_it_on_screen()
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, "input-list-drag.png");
        // Press on the list, pull 210 pixels up (315 design units) and let go.
        var lines = new List<string> { "5 move 250 500", "10 press" };
        for (var i = 1; i <= 15; i++) lines.Add(string.Create(CultureInfo.InvariantCulture, $"{10 + 2 * i} move 250 {500 - 14 * i}"));
        lines.Add("45 release");
        var demo = new InputDemo { Replay = InputReplay.Parse(string.Join("\n", lines)) };
        var options = new HostOptions { DataPath = data, ConsoleLog = false, LogFile = Path.Combine(data, "Player.log") };
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            ContentPaths.LoadDefaultFont();
            demo.Boot();
            host.Run(frames: 70, screenshot: shot);
            Assert.Equal(315f, List.ScrollPane!.PosY, 2);
        }

        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        Assert.Equal((1280, 720), (image.width, image.height));
        // Items are 110 high with gaps of 16, from 220 down. Scrolled by 315, the gap between items 2 and
        // 3 lies at 267 to 283 and item 3 covers 338; unscrolled, item 0 covers 275 and a gap lies at 338.
        var gapCream = ScreenPixels.Count(image, 120, 271, 520, 8, 0xFF, 0xF8, 0xEC, 12);
        var itemBlue = ScreenPixels.Count(image, 120, 335, 520, 6, 0x6F, 0xB7, 0xF2, 12);
        Assert.True(gapCream > 1200, $"only {gapCream} panel pixels where the scrolled list has a gap");
        Assert.True(itemBlue > 900, $"only {itemBlue} item pixels where the scrolled list has an item");
        Assert.True(ScreenPixels.Count(image, 1000, 500, 200, 150, 0x6F, 0xB7, 0xF2, 12) == 0, "list items outside the list");
    }
}
