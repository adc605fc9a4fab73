/*
 * Renders the toolkit's object tree through EnginePainter and inspects the commands it leaves in
 * Draw2D: their kind, place, colour, font and texture. Other tests cover how long decoded pictures
 * live and how engine input travels back to a button. A live HeadlessHost is needed throughout,
 * and the expected numbers depend on the screen size, because the fixture lays the UI out for 1920
 * by 1080 and matches by height.
 */
using Engine;

namespace Gui.Tests;

public sealed class EnginePainterTests : GuiFixture
{
    private static HeadlessHost Host(int width = 1920, int height = 1080) =>
        new(new HostOptions { ScreenWidth = width, ScreenHeight = height, ConsoleLog = false });

    [Fact]
    public void The_ui_goes_to_the_engines_2D_layer_in_screen_pixels()
    {
        using var host = Host(960, 540);
        // Height 540 against the design height 1080 gives a scale of 0.5, so the box at 100,100
        // sized 200 by 100 lands at 50,50 sized 100 by 50.
        Root.SetScreenSize(960, 540);
        var box = new GGraph { Shape = GraphShape.Rect, FillColor = new Rgba(255, 0, 0) };
        box.SetXY(100, 100);
        box.SetSize(200, 100);
        Root.AddChild(box);

        Root.Render(new EnginePainter());

        var rect = Assert.Single(Draw2D.Commands);
        Assert.Equal((DrawKind2D.Rect, 50f, 50f, 100f, 50f), (rect.Kind, rect.Rect.x, rect.Rect.y, rect.Rect.width, rect.Rect.height));
        Assert.Equal(Color.red, rect.Color);
        Assert.Equal(EnginePainter.Order, rect.Order);
    }

    [Fact]
    public void Chinese_text_is_drawn_with_the_registered_font()
    {
        using var host = Host();
        var engineFont = Font.FromFile(ContentPaths.Find(ContentPaths.DefaultFontFile)!);
        FontManager.RegisterFont(new DynamicFont("cjk", engineFont));
        // The field names no font of its own, so it falls back to this default, which must match
        // the registered name.
        UIConfig.DefaultFont = "cjk";
        var text = new GTextField { Text = "家长验证", FontSize = 40 };
        text.SetSize(400, 60);
        Root.AddChild(text);

        Root.Render(new EnginePainter());

        var drawn = Assert.Single(Draw2D.Commands);
        Assert.Equal(("家长验证", 40f), (drawn.Text, drawn.Size));
        Assert.Same(engineFont, drawn.Font);
    }

    [Fact]
    public void Rounded_shapes_and_pictures_use_textures()
    {
        using var host = Host();
        var round = new GGraph { Shape = GraphShape.Rect, CornerRadius = 20 };
        round.SetSize(200, 100);
        var dot = new GGraph { Shape = GraphShape.Ellipse };
        dot.SetSize(50, 50);
        var picture = new GImage { Texture = NTexture.FromPng(new Texture2D(4, 2).EncodeToPNG()) };
        picture.SetSize(40, 20);
        Root.AddChild(round);
        Root.AddChild(dot);
        Root.AddChild(picture);

        Root.Render(new EnginePainter());

        var kinds = Draw2D.Commands.Select(c => c.Kind).ToList();
        // The rounded rectangle takes the first seven commands, three plain rects and four
        // textures, as many as it has corners. The ellipse follows as one texture and the picture
        // comes last.
        Assert.Equal([DrawKind2D.Rect, DrawKind2D.Rect, DrawKind2D.Rect, DrawKind2D.Texture, DrawKind2D.Texture, DrawKind2D.Texture, DrawKind2D.Texture], kinds[..7]);
        Assert.Equal(DrawKind2D.Texture, kinds[7]);
        var last = Draw2D.Commands[^1];
        Assert.Equal((4, 2), (last.Texture!.width, last.Texture.height));
    }

    [Fact]
    public void Removing_a_package_frees_the_pictures_decoded_from_it()
    {
        using var host = Host();
        // The picture must be a complete PNG here, because drawing decodes it; the fixture's
        // header-only Png would not do.
        AddPackage("Demo", DemoPackage.Files(new Texture2D(8, 4).EncodeToPNG()));
        var star = (GImage)UIPackage.CreateObject("Demo", "star")!;
        Root.AddChild(star);
        Root.Render(new EnginePainter());
        var decoded = Draw2D.Commands[^1].Texture!;

        UIPackage.RemovePackage("Demo");
        host.Step();

        // The local still holds a reference, so Assert.Null would fail; the engine's own equality
        // is what reports a destroyed texture as null.
        Assert.True(decoded == null);
        // A picture still on screen is decoded again rather than drawn blank.
        Root.Render(new EnginePainter());
        Assert.Equal((8, 4), (Draw2D.Commands[^1].Texture!.width, Draw2D.Commands[^1].Texture!.height));
    }

    [Fact]
    public void A_click_injected_into_the_engine_reaches_a_button()
    {
        using var host = Host(1280, 720);
        _ = Stage.Instance;
        var button = new GButton();
        button.SetSize(100, 100);
        button.SetXY(300, 300);
        Root.AddChild(button);
        var clicks = 0;
        button.OnClick.Add(() => clicks++);

        // The scale is 720 / 1080, so the button's centre at 350 is near pixel 233. That pixel
        // lies outside the unscaled range 300 to 400, so the click also proves that the real
        // screen size is applied.
        host.Input.MovePointer(233, 233);
        host.Input.PressButton();
        // Press and release go in separate frames so that the toolkit sees both changes of state.
        host.Step();
        host.Input.ReleaseButton();
        host.Step();

        Assert.Equal(1, clicks);
    }
}
