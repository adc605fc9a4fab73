using Engine;
using TestSupport;

namespace App.Tests.UI;

// A real window made wider and taller with a dialog open: the panel and its shade follow it.
public sealed class ResizeWindowTests
{
    // Kept for a look by eye after a run.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "ui-screenshots");

    [WindowFact]
    public void A_dialog_stays_in_the_middle_of_a_window_made_wide_and_tall()
    {
        const int Width = 1800, Height = 900;
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, "resized-alert-1800x900.png");
        using (var world = new UIWorld(1280, 720, window: true))
        {
            Assert.True(ContentPaths.LoadDefaultFont());
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f);
            MessageBox.ShowAlertBox("网络连接失败，请检查网络后重试。", "提示");
            world.Window!.Run(frames: 3);
            world.Window.SetWindowSize(Width, Height);
            world.Window.Run(frames: 4, screenshot: path);
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(path))!;
        Assert.Equal((Width, Height), (image.width, image.height));

        // In design units the window is 2160 wide: the 900x540 panel belongs at the middle, (1080, 540).
        const float DesignWidth = 1080f * Width / Height;
        var cream = ScreenPixels.Count(image, 0, 0, DesignWidth, 1080, 0xFF, 0xF8, 0xEC, 12);
        var centre = ScreenPixels.Count(image, 1080 - 470, 540 - 290, 940, 580, 0xFF, 0xF8, 0xEC, 12);
        Assert.True(cream > 150_000, $"only {cream} panel pixels");
        Assert.True(centre > 0.95 * cream, $"{cream - centre} of {cream} panel pixels are outside the window's middle");
        // The shade darkens the sky at both far edges of the wider window.
        var shadedLeft = ScreenPixels.Count(image, 0, 0, 48, 1080, 0x38, 0x50, 0x61, 30);
        var shadedRight = ScreenPixels.Count(image, DesignWidth - 48, 0, 48, 1080, 0x38, 0x50, 0x61, 30);
        Assert.True(shadedLeft > 30_000 && shadedRight > 30_000, $"shade pixels: left {shadedLeft}, right {shadedRight}");
    }
}
