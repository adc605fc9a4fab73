/*
 * Checks GoWrapper, which shows a 3D object inside a GGraph by having a camera of its own render
 * it to a texture that the graph draws. Preview builds the common scene, and the tests then look
 * at the cameras and 2D commands the headless backend recorded for the last frame. They cover
 * drawing, resizing, replacing, hiding and disposal, and a last test reads pixels from a real
 * window. Changes to the graph reach the cameras and textures only as the host steps.
 */
using TestSupport;
using Engine;
using Gui.Tests.Painting;

namespace Gui.Tests;

public sealed class GoWrapperTests : GuiFixture
{
    private static readonly string Shot = Path.Combine(Path.GetTempPath(), "ui-screenshots", "model-in-panel.png");

    private static HeadlessHost Host() =>
        new(new HostOptions { ScreenWidth = 1920, ScreenHeight = 1080, FrameStep = 0.1, ConsoleLog = false });

    /// <summary>
    /// Puts a cream panel with a margin of 20 behind the graph and hosts a blue sphere in it. A
    /// primitive sphere has diameter 1, so a size of 300 makes it 210 units across and leaves a
    /// border around it.
    /// </summary>
    private static (GGraph graph, GameObject model) Preview(float x, float y, float size)
    {
        var panel = new GGraph { Shape = GraphShape.Rect, FillColor = new Rgba(255, 240, 200), CornerRadius = 24 };
        panel.SetXY(x - 20, y - 20);
        panel.SetSize(size + 40, size + 40);
        Root.AddChild(panel);
        var graph = new GGraph();
        graph.SetXY(x, y);
        graph.SetSize(size, size);
        Root.AddChild(graph);
        var model = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        model.GetComponent<MeshRenderer>()!.material = new Material(new Engine.Color(0.2f, 0.6f, 1f));
        model.transform.localScale = Engine.Vector3.one * (size * 0.7f);
        graph.SetNativeObject(new GoWrapper(model));
        // Set after wrapping, so the position is relative to whatever parent the model has by
        // then.
        model.transform.localPosition = new Engine.Vector3(0, 0, 1000);
        return (graph, model);
    }

    [Fact]
    public void A_hosted_object_is_drawn_only_by_the_graphs_camera_into_a_texture_the_graph_shows()
    {
        using var host = Host();
        var scene = new GameObject("scene camera").AddComponent<Camera>();
        scene.transform.position = new Engine.Vector3(0, 0, -10);
        var (graph, model) = Preview(200, 100, 300);
        host.Step();

        var wrapper = graph.NativeObject!;
        Assert.Equal((300, 300), (wrapper.Texture!.width, wrapper.Texture.height));
        var views = host.Backend.LastCameras;
        // A camera with a render target is the wrapper's; the scene camera has none and draws to
        // the screen.
        var preview = views.Single(v => v.View.Target is not null);
        Assert.True(preview.View.Orthographic);
        // Orthographic size is half the view height, so 300 / 2 = 150 makes one world unit equal
        // one pixel of the texture.
        Assert.Equal(150, preview.View.OrthographicSize);
        Assert.Same(model.GetComponent<MeshFilter>()!.sharedMesh, preview.Draws.Single().Mesh);
        // The scene camera must not draw the sphere as well, or the model would also appear
        // outside the panel.
        Assert.Empty(views.Single(v => v.View.Target is null).Draws);
        Assert.Contains(host.Backend.Last2D, c => c.Kind == DrawKind2D.Texture && ReferenceEquals(c.Texture, wrapper.Texture)
            && c.Rect == new Engine.Rect(200, 100, 300, 300));
    }

    [Fact]
    public void A_resized_graph_gets_a_new_texture_and_disposing_the_wrapper_frees_it_all()
    {
        using var host = Host();
        var (graph, model) = Preview(0, 0, 200);
        host.Step();
        var first = graph.NativeObject!.Texture!;
        graph.SetSize(100, 50);
        host.Step(2);
        // An engine object converts to false once destroyed, though the reference itself is not
        // null.
        Assert.False(first);
        var second = graph.NativeObject!.Texture!;
        Assert.Equal((100, 50), (second.width, second.height));

        graph.NativeObject.Dispose();
        host.Step(2);
        // Disposing the wrapper destroys the hosted model too, so a caller that wants to keep the
        // model must not leave it in the wrapper.
        Assert.False(model);
        Assert.False(second);
        Assert.Null(graph.NativeObject);
        Assert.DoesNotContain(host.Backend.LastCameras, v => v.View.Target is not null);
    }

    [Fact]
    public void Replacing_the_wrapper_drops_the_old_camera_and_a_wrapper_without_object_draws_nothing()
    {
        using var host = Host();
        var (graph, _) = Preview(0, 0, 200);
        host.Step();
        // The empty wrapper takes the place of the first one, whose camera and texture must go
        // with it.
        graph.SetNativeObject(new GoWrapper());
        host.Step(2);
        Assert.DoesNotContain(host.Backend.LastCameras, v => v.View.Target is not null);
        Assert.DoesNotContain(host.Backend.Last2D, c => c.Texture is RenderTexture);
    }

    [Fact]
    public void A_hidden_graphs_camera_draws_nothing()
    {
        using var host = Host();
        var (graph, _) = Preview(0, 0, 200);
        host.Step();
        Assert.Contains(host.Backend.LastCameras, v => v.View.Target is not null);
        // Hiding stops the rendering but keeps the wrapper, so showing the graph again brings the
        // camera back without a new SetNativeObject.
        graph.Visible = false;
        host.Step();
        Assert.DoesNotContain(host.Backend.LastCameras, v => v.View.Target is not null);
        graph.Visible = true;
        host.Step();
        Assert.Contains(host.Backend.LastCameras, v => v.View.Target is not null);
    }

    [WindowFact]
    public void A_model_inside_a_ui_panel_shows_through_the_graph()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Shot)!);
        using (var host = new DesktopHost(new HostOptions { ScreenWidth = 960, ScreenHeight = 540, ConsoleLog = false }))
        {
            // The design size is set to the window size, so the coordinates below are screen
            // pixels; the fixture's 1920 by 1080 would halve them.
            GRoot.Instance.SetContentScaleFactor(960, 540, ScreenMatchMode.MatchHeight);
            var scene = new GameObject("scene camera").AddComponent<Camera>();
            scene.backgroundColor = new Engine.Color(0.1f, 0.1f, 0.2f);
            Preview(560, 120, 300);
            host.Run(frames: 3, screenshot: Shot);
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(Shot))!;
        // GetPixel counts rows from the bottom while the UI counts from the top, so in a 540 pixel
        // high image row 270 is read at 269.
        Engine.Color32 At(int x, int y) => image.GetPixel(x, image.height - 1 - y);
        // The sphere's centre is blue inside the cream panel; the panel's corner and the scene stay as they were.
        var centre = At(710, 270);
        Assert.True(centre.b > 150 && centre.r < 120, $"centre {centre}");
        // The panel spans x from 540 to 880 and the graph starts at 560, so 550 falls in the
        // margin beside the model.
        var panel = At(550, 270);
        Assert.True(panel.r > 220 && panel.g > 210, $"panel {panel}");
        // X 200 lies left of the panel, where the scene camera's dark background shows.
        var scenery = At(200, 270);
        Assert.True(scenery.b < 90 && scenery.r < 60, $"scene {scenery}");
    }
}
