/*
 * Renders the start-up page and the planet overlay in a real window and checks the pictures by
 * counting pixels near expected colours. Each test hands Shoot an action that registers systems
 * and sends notifications; Shoot runs it in a new LoadingWorld, saves a PNG in the temp folder and
 * loads it back as a texture. Count then measures colour boxes, given in 1920 by 1080 design
 * units, against thresholds loose enough for blending at the edges of shapes and glyphs.
 */
using App.Tests.UI;
using Engine;
using Loading;
using LoadingPanel;
using TestSupport;

namespace App.Tests.Updates;

// The start-up page and the overlay drawn in a real window; the pictures are kept for a look by eye.
public sealed class LoadingScreenshotTests
{
    private const int Width = 1280, Height = 720;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "updates-screenshots");

    /// <summary>
    /// The font and the camera come before open, so that the interface finds both when it is built.
    /// The file is read back after the world is disposed, and it stays on disk; a later run with
    /// the same name writes to the same path.
    /// </summary>
    private static Texture2D Shoot(string name, int frames, Action open)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name + ".png");
        using (var world = new LoadingWorld(Width, Height, window: true, frameStep: 1 / 60.0))
        {
            Assert.True(ContentPaths.LoadDefaultFont());
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = Color.black;
            open();
            world.Window!.Run(frames: frames, screenshot: path);
        }
        return Texture2D.FromImage(File.ReadAllBytes(path))!;
    }

    // Pixels near a colour inside a box given in design units (1080 high, here scaled to 720).
    private static int Count(Texture2D image, float x, float y, float w, float h, uint rgb, int tolerance = 24)
    {
        // 720 / 1080 is 2/3, so a box at y 900 with height 96 covers rows 600 to 663.
        const float scale = Height / 1080f;
        byte r = (byte)(rgb >> 16), g = (byte)(rgb >> 8), b = (byte)rgb;
        var n = 0;
        for (var py = (int)(y * scale); py < (int)((y + h) * scale); py++)
            for (var px = (int)(x * scale); px < (int)((x + w) * scale); px++)
            {
                // Boxes are measured from the top while GetPixel counts rows from the bottom,
                // hence the flip: py 0 reads row 719.
                Color32 c = image.GetPixel(px, image.height - 1 - py);
                if (Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_start_up_panel_mid_progress_shows_its_window_tip_and_percentage()
    {
        var image = Shoot("loading-panel", 40, () =>
        {
            // A fixed pick of 0 makes the chosen row, and so the colours expected below, the same
            // on each run.
            AppServices.Current.Pick = _ => 0;
            LoadingWorld.Facade.RegisterProxy<ConfigProxy>();
            LoadingWorld.Facade.RegisterSystem<LoadingPanelSystem>();
            LoadingWorld.Facade.SendNotification(LoadingPanelNotice.UpdateProgress, 0.42f);
        });

        Assert.Equal((Width, Height), (image.width, image.height));
        // The first LoadingProperty row's picture: a night sky with a sun, in the window and blurred behind it.
        Assert.True(Count(image, 0, 0, 1920, 60, 0x2B2F77, 30) > 5000, "no blurred picture behind the page");
        Assert.True(Count(image, 1250, 280, 300, 300, 0xFFC83D, 40) > 3000, "no sun of the picture in the window");
        Assert.True(Count(image, 100, 100, 700, 200, 0x2E3179, 40) > 5000, "no night sky of the picture in the window");
        Assert.True(Count(image, 260, 900, 1400, 96, 0x5A3A0A, 60) > 200, "no tip glyphs");
        Assert.True(Count(image, 1700, 980, 180, 70, 0x7A4A12, 60) > 60, "no percentage glyphs");
    }

    [WindowFact]
    public void The_planet_overlay_shows_its_sky_planet_and_a_part_filled_bar()
    {
        var image = Shoot("loading-overlay", 40, () =>
        {
            LoadingWorld.Facade.RegisterSystem<LoadingSystem>();
            LoadingWorld.Facade.SendNotification(LoadingNoti.LoadWaitTime,
                new LoadingData_WaitTime { loadingType = E_LoadingType.E_Planet, duration = 2 });
            LoadingWorld.Facade.RetrieveMediator<LoadingMediator>()!.UpdateTip("小知识：月亮自己不会发光。");
        });

        Assert.True(Count(image, 0, 0, 1920, 120, 0x1B2A5C) > 5000, "no night sky");
        Assert.True(Count(image, 820, 340, 280, 280, 0x5BC0EB) > 3000, "no planet");
        var filled = Count(image, 516, 766, 888, 44, 0xFFC23D);
        // The factor 4 / 9 is the 2/3 scale squared, turning design area into pixels. In integer
        // steps 888 * 44 * 4 / 9 is 17365, and three quarters of that is 13023, so a full bar
        // fails. The 40 frames of 1/60 s cover about 0.67 s of the 2 s duration.
        Assert.InRange(filled, 200, 888 * 44 * 4 / 9 * 3 / 4);
        Assert.True(Count(image, 360, 860, 1200, 60, 0xFFFFFF, 40) > 100, "no tip glyphs");
    }
}
