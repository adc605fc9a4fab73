/*
 * Opens a dialog in a real window, saves a screenshot and counts pixels of expected colours in
 * boxes where the panel, texts and buttons should be. Shoot owns the whole run: it builds the
 * world, loads the font, adds a camera, calls the test's open action and returns the picture read
 * back from disk. The thresholds are lower bounds, so they prove that something was drawn in that
 * colour, not which characters.
 */
using Engine;
using TestSupport;

namespace App.Tests.UI;

// The dialogs drawn in a real window: the screenshot must show the panel and the Chinese text's glyphs.
public sealed class DialogScreenshotTests
{
    private const int Width = 1280, Height = 720;

    // Kept for a look by eye after a run.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "ui-screenshots");

    /// <summary>
    /// The dialog is opened after the font and camera are in place, then three frames run before
    /// the file is read. The world is disposed by the time the image returns, so callers can judge
    /// pixels but not a live dialog.
    /// </summary>
    private static Texture2D Shoot(string name, Action open)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name + ".png");
        using (var world = new UIWorld(Width, Height, window: true))
        {
            Assert.True(ContentPaths.LoadDefaultFont());
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f);
            open();
            world.Window!.Run(frames: 3, screenshot: path);
        }
        return Texture2D.FromImage(File.ReadAllBytes(path))!;
    }

    // Pixels of a colour inside a box given in design units.
    private static int Count(Texture2D image, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 50) =>
        ScreenPixels.Count(image, x, y, w, h, r, g, b, tolerance);

    [WindowFact]
    public void An_alert_shows_its_chinese_title_and_message_on_the_panel()
    {
        var image = Shoot("alert", () => MessageBox.ShowAlertBox("网络连接失败，请检查网络后重试。", "提示"));

        Assert.Equal((Width, Height), (image.width, image.height));
        // The boxes are centred on x = 960 in design units, here 520 + 880 / 2. The flat panel
        // colour gets a tolerance of 12; text uses wider ones because glyph edges blend with what
        // is behind them.
        Assert.True(Count(image, 520, 280, 880, 20, 0xFF, 0xF8, 0xEC, 12) > 1000, "no panel at the middle of the screen");
        var title = Count(image, 560, 300, 800, 80, 0x7A, 0x4A, 0x12);
        Assert.True(title > 60, $"only {title} title glyph pixels");
        var message = Count(image, 580, 400, 760, 240, 0x4A, 0x3A, 0x2A);
        Assert.True(message > 300, $"only {message} message glyph pixels");
        var button = Count(image, 820, 670, 280, 96, 0xFF, 0xFF, 0xFF, 30);
        Assert.True(button > 40, $"only {button} glyph pixels on the confirm button");
    }

    [WindowFact]
    public void The_parental_gate_shows_its_title_question_and_keypad()
    {
        ParentVerificationWin? gate = null;
        var image = Shoot("parental-gate", () => gate = ParentVerificationWin.CreateWin(() => { }, null));

        var title = Count(image, 560, 150, 800, 80, 0x7A, 0x4A, 0x12);
        Assert.True(title > 100, $"only {title} title glyph pixels");
        var formula = Count(image, 560, 250, 800, 90, 0xD9, 0x60, 0x1A);
        Assert.True(formula > 150, $"only {formula} question glyph pixels");
        var keys = Count(image, 630, 490, 660, 220, 0x7A, 0x4A, 0x12);
        Assert.True(keys > 200, $"only {keys} keypad digit pixels");
        Assert.NotNull(gate);
    }
}
