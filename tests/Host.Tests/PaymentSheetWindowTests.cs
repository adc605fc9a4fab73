/*
 * Draws the payment sheet over a plain coloured app in a desktop window, saves a screenshot after
 * three frames and checks the colour at four points of it. It does not build on HostTest, because
 * it needs a DesktopHost with a font and a scaled root, so it resets GRoot itself before and
 * after.
 */
using Engine;
using Gui;
using TestSupport;

namespace Host.Tests;

public class PaymentSheetWindowTests
{
    /// <summary>
    /// Compares red, green and blue separately and ignores alpha: with a tolerance of 40, an
    /// expected 20 accepts anything from 0 to 60.
    /// </summary>
    private static bool Near(Color32 c, byte r, byte g, byte b, int tolerance = 40) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    [WindowFact]
    public void The_sheet_is_drawn_over_the_app_in_the_window()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"payment-sheet-{Guid.NewGuid():N}.png");
        GRoot.ResetInstance();
        try
        {
            using (var host = new DesktopHost(new HostOptions { ScreenWidth = 960, ScreenHeight = 540, ConsoleLog = false }))
            {
                Assert.True(ContentPaths.LoadDefaultFont());
                FontManager.RegisterFont(new DynamicFont("default", Font.Default!));
                UIConfig.DefaultFont = "default";
                // The window is half the design size, so a design unit is half a pixel and the
                // square of 4000 units still covers all 960 by 540 pixels.
                GRoot.Instance.SetContentScaleFactor(1920, 1080, ScreenMatchMode.MatchHeight);
                _ = Stage.Instance;
                var app = new GGraph { Shape = GraphShape.Rect, FillColor = new Rgba(40, 90, 200) };
                app.SetSize(4000, 4000);
                GRoot.Instance.AddChild(app);
                var activity = HostActivity.Install(new HostSettings { ServerUrl = "http://127.0.0.1:9" });

                // The sheet is only drawn and no button is pressed, so the order named here
                // doesn't have to exist.
                activity.Call("gamePay", "wx-app", "partner-1", "order-2041", "Sign=WXPay", "nonce", "1714550400", "sign");
                host.Run(frames: 3, screenshot: shot);
                HostActivity.Uninstall();
            }
            var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
            Assert.Equal((960, 540), (image.width, image.height));
            // Engine pixels count rows from the bottom; the panel is centred, the pay button on its lower left.
            Color32 At(int x, int yFromTop) => image.GetPixel(x, image.height - 1 - yFromTop);
            // The app's colour 40, 90, 200 dimmed by half gives 20, 45, 100. Without the dimming,
            // blue would be off by 100, far beyond the tolerance.
            Assert.True(Near(At(20, 20), 20, 45, 100), $"dimmed app at the corner: {At(20, 20)}");
            Assert.True(Near(At(480, 175), 247, 247, 247), $"panel: {At(480, 175)}");
            Assert.True(Near(At(340, 350), 7, 193, 96), $"pay button: {At(340, 350)}");
            Assert.True(Near(At(620, 350), 225, 225, 225), $"cancel button: {At(620, 350)}");
        }
        finally
        {
            GRoot.ResetInstance();
            // Delete does nothing if the file is missing, so a failure before the screenshot is
            // not hidden by a second one here.
            File.Delete(shot);
        }
    }
}
