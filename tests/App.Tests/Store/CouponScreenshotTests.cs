/*
 * Draws the coupon window, the parental gate over it and the art-branch window in a real window,
 * then checks the saved pictures by colour. A test hands Shoot an action that brings up its
 * screen; Shoot builds a CouponWorld, runs three frames, saves a PNG and returns it as a texture.
 * The test then counts the pixels near a given colour inside a region and asks for a minimum, so
 * the checks tolerate small shifts in glyph edges but fail when an element is missing.
 */
using Engine;
using TestSupport;

namespace App.Tests.Store;

// The coupon and art-branch windows drawn in a real window: panel, tickets, big discount figures,
// Chinese texts and the use button must all be on the picture.
public sealed class CouponScreenshotTests
{
    private const int Width = 1280, Height = 720;

    // Kept for a look by eye after a run.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "ui-screenshots");

    private static Texture2D Shoot(string name, Action<CouponWorld> open)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name + ".png");
        // The file is read back after this block has disposed the world, so the PNG alone carries
        // the picture over to the checks.
        using (var world = new CouponWorld(window: true, width: Width, height: Height))
        {
            Assert.True(ContentPaths.LoadDefaultFont());
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f);
            open(world);
            world.Ui.Window!.Run(frames: 3, screenshot: path);
        }
        return Texture2D.FromImage(File.ReadAllBytes(path))!;
    }

    /// <summary>
    /// Regions are given in units of a layout 1920 wide, not in pixels of the 1280 wide picture:
    /// the title band runs from x 440 to 1480, centred on 960. The tolerance widens the colour
    /// match for antialiased glyphs and is lowered for flat areas such as tickets and buttons.
    /// </summary>
    private static int Count(Texture2D image, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 40) =>
        ScreenPixels.Count(image, x, y, w, h, r, g, b, tolerance);

    [WindowFact]
    public void The_coupon_window_shows_its_title_both_tickets_the_deadline_and_the_use_button()
    {
        var image = Shoot("coupon", _ =>
        {
            CouponWorld.Hold(0, new DateTimeOffset(2026, 12, 31, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds());
            CouponWorld.CheckInit(0);
            Assert.NotNull(CouponWorld.Window);
        });

        Assert.Equal((Width, Height), (image.width, image.height));
        Assert.True(Count(image, 440, 120, 1040, 110, 0xFF, 0xFF, 0xFF, 30) > 300, "no white title glyphs on the band");
        Assert.True(Count(image, 420, 380, 520, 320, 0xFF, 0xE6, 0xC7, 12) > 5000, "no one-year ticket");
        Assert.True(Count(image, 980, 380, 520, 320, 0xFF, 0xE6, 0xC7, 12) > 5000, "no permanent ticket");
        // The count is kept in a local so that a failure can report how many pixels were found.
        var figures = Count(image, 420, 395, 1080, 130, 0xE2, 0x57, 0x2B);
        Assert.True(figures > 800, $"only {figures} discount figure pixels");
        var deadline = Count(image, 420, 725, 1080, 60, 0x6A, 0x5A, 0x4A);
        Assert.True(deadline > 150, $"only {deadline} deadline glyph pixels");
        Assert.True(Count(image, 780, 820, 360, 112, 0xF0, 0x64, 0x3C, 20) > 5000, "no use button");
    }

    [WindowFact]
    public void The_parental_gate_opens_above_the_coupon_window()
    {
        var image = Shoot("coupon-gate", world =>
        {
            // Three steps lead to the gate: a coupon is held, the check opens its window, and a
            // click fired on the use button brings up the gate.
            CouponWorld.Hold(1);
            CouponWorld.CheckInit(0);
            ((Gui.GButton)CouponWorld.Window!.mUI!.GetChild("btn_use")!).FireClick();
        });

        // The gate's keypad digits cover where the tickets were.
        var keys = Count(image, 630, 490, 660, 220, 0x7A, 0x4A, 0x12);
        Assert.True(keys > 200, $"only {keys} keypad digit pixels");
        var formula = Count(image, 560, 250, 800, 90, 0xD9, 0x60, 0x1A);
        Assert.True(formula > 150, $"only {formula} question glyph pixels");
    }

    [WindowFact]
    public void The_art_branch_window_shows_its_field_with_the_prompt_and_the_confirm_button()
    {
        // Registering the system is enough to bring up this window; no notification has to follow.
        var image = Shoot("art-branch", _ => CouponWorld.Facade.RegisterSystem<ChooseArtBranch.System>());

        Assert.True(Count(image, 610, 440, 700, 120, 0xFF, 0xFF, 0xFF, 8) > 20000, "no name field");
        var title = Count(image, 560, 290, 800, 90, 0x7A, 0x4A, 0x12);
        Assert.True(title > 150, $"only {title} title glyph pixels");
        Assert.True(Count(image, 780, 640, 360, 112, 0xF5, 0x9A, 0x23, 20) > 5000, "no confirm button");
    }
}
