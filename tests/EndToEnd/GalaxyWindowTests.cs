using System.Diagnostics;
using System.Globalization;
using Desktop;
using Engine;
using Planet;
using TestSupport;

namespace EndToEnd;

// The galaxy in a real window: the demo's planets orbit the star, a replayed click on the home
// planet flies to it, and two screenshots two seconds apart show the moon moved along its ring.
public sealed class GalaxyWindowTests : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("galaxy-window-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    private static PlanetManager? Manager => AppFacade.GetInstance().RetrieveSystem<PlanetSystem>()?.GetPlanetManager();

    // Where a body shows, in window pixels from the top-left.
    private static Vector2 OnScreen(Planet_Object body)
    {
        var p = Camera.main!.WorldToScreenPoint(body.transform.position);
        return new Vector2(p.x, Screen.height - p.y);
    }

    private static bool Clear(Planet_Object home)
    {
        var at = OnScreen(home);
        if (at.x < 40 || at.y < 40 || at.x > Screen.width - 40 || at.y > Screen.height - 40) return false;
        return Manager!.Bodies.All(b => b == home || Vector2.Distance(OnScreen(b), at) > 80);
    }

    private static void FramesUntil(DesktopHost host, Func<bool> condition, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(seconds)) host.Frame();
        Assert.True(condition(), what);
    }

    private static int Differing(Texture2D a, Texture2D b)
    {
        var count = 0;
        var pa = a.GetPixels32();
        var pb = b.GetPixels32();
        for (var i = 0; i < pa.Length; i++)
            if (Math.Abs(pa[i].r - pb[i].r) + Math.Abs(pa[i].g - pb[i].g) + Math.Abs(pa[i].b - pb[i].b) > 60) count++;
        return count;
    }

    [WindowFact]
    public void A_replayed_click_flies_to_the_home_planet_and_its_moon_moves_along_its_ring()
    {
        Directory.CreateDirectory(ShotFolder);
        Gui.GRoot.Instance.RemoveChildren(dispose: true);
        var starShot = Path.Combine(ShotFolder, "galaxy-star.png");
        var first = Path.Combine(ShotFolder, "galaxy-home-1.png");
        var second = Path.Combine(ShotFolder, "galaxy-home-2.png");
        // Stepped frames with a wall clock some months after the galaxy's start date, so its clock runs.
        var options = new HostOptions { DataPath = data, ConsoleLog = false, FrameStep = 1.0 / 60, SteppedFrames = true, WallClockStart = new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero) };
        var demo = Demos.Create("galaxy");
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            ContentPaths.LoadDefaultFont();
            demo.Boot();
            // Every orbiting body starts at the same place on its ring (each start draws it at random):
            // with the camera on the moon, the home planet then shows inside the window's left edge.
            AppServices.Current.Pick = _ => 0;
            FramesUntil(host, () => Manager?.Bodies.Count == 7 && PlanetSystem.Controller is { IsFlying: false }, 60, "the demo's seven bodies never stood");
            host.Run(frames: 60, screenshot: starShot);
            var controller = PlanetSystem.Controller!;
            var home = Manager!.GetPlanetGOByConfigId(PlanetProxy.earth_Id)!;
            Assert.NotSame(home.transform, controller.curTarget);

            // The child's card over the galaxy takes touches only on itself.
            Assert.True(Gui.GRoot.Instance.HitTestScreen(600, 260) is null or Gui.GRoot, "the card's screen catches touches beside the card");
            Assert.True(Clear(home), "the home planet does not stand clear inside the window: " + string.Join(", ", Manager!.Bodies.Select(b => b.name + " " + OnScreen(b))));
            var at = OnScreen(home);
            host.Play(InputReplay.Parse(string.Create(CultureInfo.InvariantCulture, $"1 move {at.x:0} {at.y:0}\n2 press 0\n5 release 0\n6 move 5 700")));
            Assert.True(home.transform == controller.curTarget, $"the click at {at} focused {controller.curTarget?.name}");
            Assert.True(controller.IsFlying, "the click started no fly");
            FramesUntil(host, () => !controller.IsFlying, 5, "the fly never ended");
            host.Run(frames: 60, screenshot: first);
            var moon = Manager.GetPlanetGOByConfigId(PlanetProxy.moon_Id)!;
            var moonBefore = OnScreen(moon);
            host.Run(frames: 120, screenshot: second);
            var moonAfter = OnScreen(moon);

            Assert.True(Vector2.Distance(moonBefore, moonAfter) > 12, $"the moon moved only from {moonBefore} to {moonAfter}");
            Assert.True(Vector3.Distance(Camera.main!.transform.position, home.transform.position) < 2 * home.onBeTargetMaxDistance);
        }

        var a = Texture2D.FromImage(File.ReadAllBytes(first))!;
        var b = Texture2D.FromImage(File.ReadAllBytes(second))!;
        Assert.Equal((1280, 720), (a.width, a.height));
        Assert.True(Differing(a, b) > 100, "the two shots two seconds apart look the same");
    }
}
