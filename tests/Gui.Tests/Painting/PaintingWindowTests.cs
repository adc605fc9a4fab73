using Engine;
using TestSupport;

namespace Gui.Tests.Painting;

// Painted components in a real window: the texture shows the subtree upright, and its blur spreads past its edge.
public sealed class PaintingWindowTests : GuiFixture
{
    // Kept for a look by eye after a run.
    private static readonly string Shot = Path.Combine(Path.GetTempPath(), "ui-screenshots", "painting-mode.png");

    private static GComponent Painted(float x, float y, float w, float h, params (Rgba Color, float Y, float H)[] bands)
    {
        var holder = new GComponent();
        holder.SetXY(x, y);
        holder.SetSize(w, h);
        foreach (var (color, by, bh) in bands)
        {
            var band = new GGraph { Shape = GraphShape.Rect, FillColor = color };
            band.SetXY(0, by);
            band.SetSize(w, bh);
            holder.AddChild(band);
        }
        Root.AddChild(holder);
        holder.EnterPaintingMode();
        return holder;
    }

    private static bool Near(Color32 c, byte r, byte g, byte b, int tolerance = 40) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    [WindowFact]
    public void A_painted_subtree_is_drawn_upright_and_its_blur_spreads()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Shot)!);
        // 640 x 360 is a third of the 1920 x 1080 design: design units below are three screen pixels.
        using (var host = new DesktopHost(new HostOptions { ScreenWidth = 640, ScreenHeight = 360, ConsoleLog = false }))
        {
            _ = Stage.Instance;
            var bands = Painted(300, 300, 600, 300, (new Rgba(255, 0, 0), 0, 150), (new Rgba(0, 0, 255), 150, 150));
            Painted(1050, 300, 300, 300, (new Rgba(0, 255, 0), 0, 300)).Filter = new BlurFilter(3);
            host.Run(frames: 3, screenshot: Shot);

            // The texture itself (as a sharing snapshot reads it): 200 x 100 pixels, bottom row first.
            var painted = Assert.IsType<RenderTexture>(bands.PaintedTexture!.Native).ReadPixels()!;
            Assert.Equal((200, 100), (painted.width, painted.height));
            Assert.True(Near(painted.GetPixel(100, 90), 255, 0, 0), $"the texture's top is {painted.GetPixel(100, 90)}");
            Assert.True(Near(painted.GetPixel(100, 10), 0, 0, 255), $"the texture's bottom is {painted.GetPixel(100, 10)}");
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(Shot))!;
        Color32 At(int x, int y) => image.GetPixel(x, image.height - 1 - y);

        // Screen (100, 100) to (300, 200): red over blue.
        Assert.True(Near(At(200, 120), 255, 0, 0), $"top half is {At(200, 120)}");
        Assert.True(Near(At(200, 180), 0, 0, 255), $"bottom half is {At(200, 180)}");
        Assert.True(Near(At(90, 150), 0, 0, 0), $"left of the picture is {At(90, 150)}");
        // Screen (350, 100) to (450, 200), blurred: green inside, fainter green just past the right edge.
        Assert.True(At(400, 150).g > 200, $"inside the blurred picture is {At(400, 150)}");
        var edge = At(466, 150);
        Assert.True(edge.g is > 30 and < 200 && edge.r < 40, $"past the blurred edge is {edge}");
        Assert.True(Near(At(520, 150), 0, 0, 0), $"far from the blurred picture is {At(520, 150)}");
    }
}
