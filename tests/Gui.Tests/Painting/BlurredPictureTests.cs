using Engine;
using TestSupport;

namespace Gui.Tests.Painting;

// A blurred still picture is blurred once into a texture of its own, which is drawn from then on,
// and looks on the screen as its blurred copies drawn there would.
public sealed class BlurredPictureTests : GuiFixture
{
    private static readonly string Shot = Path.Combine(Path.GetTempPath(), "ui-screenshots", "blurred-picture.png");

    private static Texture2D Solid(int size, Color32 color)
    {
        var texture = new Texture2D(size, size);
        texture.SetPixels32(Enumerable.Repeat(color, size * size).ToArray());
        texture.Apply();
        return texture;
    }

    private static GLoader Blurred(Texture2D picture, float x, float y, float size)
    {
        var loader = new GLoader { Fill = LoaderFillType.ScaleFree, Filter = new BlurFilter(1) };
        loader.SetXY(x, y);
        loader.SetSize(size, size);
        loader.Texture = new NTexture(picture, picture.width, picture.height);
        Root.AddChild(loader);
        return loader;
    }

    private static List<DrawCommand2D> IntoTargets() => Draw2D.Commands.Where(c => c.Target is not null && c.Kind == DrawKind2D.Texture).ToList();

    [Fact]
    public void The_copies_are_drawn_once_and_again_only_when_the_picture_changes()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080, ConsoleLog = false });
        var picture = Solid(4, new Color32(0, 255, 0, 255));
        var loader = Blurred(picture, 300, 200, 200);
        var painter = new EnginePainter();
        var drawn = new List<(int IntoTargets, int OnScreen)>();
        void Frame()
        {
            Root.Render(painter);
            drawn.Add((IntoTargets().Count, Draw2D.Commands.Count(c => c.Target is null)));
            host.Step();
        }

        Frame();
        Frame();
        picture.SetPixel(0, 0, Color.red);
        picture.Apply();
        Frame();
        loader.Alpha = 0.5f;
        Frame();
        Frame();

        Assert.Equal([(17, 1), (0, 1), (17, 1), (17, 1), (0, 1)], drawn);
    }

    [WindowFact]
    public void A_translucent_blurred_picture_looks_as_its_copies_on_the_screen_would()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Shot)!);
        // 640 x 360 is a third of the design: a design unit is a third of a screen pixel.
        using (var host = new DesktopHost(new HostOptions { ScreenWidth = 640, ScreenHeight = 360, ConsoleLog = false }))
        {
            _ = Stage.Instance;
            var white = new GGraph { Shape = GraphShape.Rect, FillColor = new Rgba(255, 255, 255) };
            white.SetSize(1920, 1080);
            Root.AddChild(white);
            Blurred(Solid(8, new Color32(0, 255, 0, 255)), 300, 300, 600).Alpha = 0.5f;
            host.Run(frames: 3, screenshot: Shot);
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(Shot))!;
        Color32 At(int x, int y) => image.GetPixel(x, image.height - 1 - y);

        // Inside, all seventeen copies cover white: a half, then sixteen times 0.15 of green over it.
        var inside = At(200, 200);
        var red = 255 * 0.5 * Math.Pow(0.85, 16);
        Assert.True(Math.Abs(inside.r - red) <= 4 && inside.g > 250 && Math.Abs(inside.b - red) <= 4, $"inside the picture is {inside}");
        // Just past the right edge (screen x 300) only the copies shifted right reach: a paler green.
        var edge = At(304, 200);
        Assert.True(edge.g > 250 && edge.r is > 40 and < 250, $"past the edge is {edge}");
        Assert.Equal(new Color32(255, 255, 255, 255), At(330, 200));
    }
}
