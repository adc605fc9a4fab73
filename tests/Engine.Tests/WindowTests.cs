/*
 * Draws one scene in a real window and checks the screenshot at chosen pixels. The scene combines
 * a main camera, a second camera that renders into a texture, a quad sampling a texture array, and
 * an overlay that draws text, shapes and both render targets in 2D. Everything is set up before
 * the host runs its three frames, and the render target is read back before the host is disposed.
 * The pixel positions in the checks follow from the rects and object positions in the setup, so
 * the two must change together.
 */
using Engine;
using TestSupport;

namespace Engine.Tests;

public class WindowTests
{
    /// <summary>
    /// Mixes Chinese and Latin characters, so the default font has to supply glyphs for both.
    /// </summary>
    private const string Line = "学习世界 Learn 123";

    private sealed class Overlay : Behaviour
    {
        /// <summary>
        /// Both textures are optional: while one is null, the drawing that uses it is skipped.
        /// </summary>
        public RenderTexture? picture;
        public RenderTexture? painted;

        protected override void LateUpdate()
        {
            Draw2D.Rect(new Rect(0, 0, 420, 70), Color.black);
            // Order 1 puts the text above the black box, which gives the glyph count a dark
            // ground.
            Draw2D.Text(Font.Default!, Line, new Vector2(10, 10), 48, Color.white, order: 1);
            if (picture is not null) Draw2D.Texture(picture, new Rect(480, 240, 160, 120), Color.white);
            Draw2D.Outline(new Rect(20, 290, 100, 50), 6, Color.green, cornerRadius: 10);
            if (painted is null) return;
            // Up to EndTarget, drawing goes into the texture and coordinates count from its own
            // corner. The result is then drawn on the screen like any other texture.
            Draw2D.BeginTarget(painted);
            Draw2D.Ellipse(new Rect(0, 0, 64, 64), Color.yellow);
            Draw2D.EndTarget();
            Draw2D.Texture(painted, new Rect(480, 100, 64, 64), Color.white);
        }
    }

    /// <summary>
    /// Looser than an exact match, to allow for blending and filtering; alpha is ignored.
    /// </summary>
    private static bool Near(Color32 c, byte r, byte g, byte b, int tolerance = 60) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    [WindowFact]
    public void The_window_draws_shapes_text_and_render_targets_into_the_screenshot()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"engine-window-{Guid.NewGuid():N}.png");
        Texture2D? targetPixels;
        using (var host = new DesktopHost(new HostOptions { ScreenWidth = 640, ScreenHeight = 360, ConsoleLog = false }))
        {
            Assert.True(ContentPaths.LoadDefaultFont());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.backgroundColor = new Color(0.2f, 0.2f, 0.6f);
            camera.transform.position = new Vector3(0, 0, -5);
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // Unlit, so the pixel keeps the material's pure colour whatever the lighting.
            cube.GetComponent<MeshRenderer>()!.material = new Material(Color.red) { unlit = true };

            // A second camera looks at a green sphere far away and draws into a texture.
            var picture = new RenderTexture(128, 96);
            var side = new GameObject("side").AddComponent<Camera>();
            side.targetTexture = picture;
            side.backgroundColor = Color.white;
            side.transform.position = new Vector3(100, 0, -3);
            // Only layer 6, the sphere's, is drawn into the texture; the main camera takes the
            // complement below, so neither camera draws the other's objects.
            side.cullingMask = 1 << 6;
            var sphere = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            sphere.layer = 6;
            sphere.transform.position = new Vector3(100, 0, 0);
            sphere.GetComponent<MeshRenderer>()!.material = new Material(Color.green) { unlit = true };
            camera.cullingMask = ~(1 << 6);

            var painted = new RenderTexture(64, 64);
            // A quad whose vertices pick layer 1 of a two-layer texture array.
            var layers = new Texture2DArray(4, 4, 2);
            // 16 is 4 * 4, one colour for each texel. Layer 0 is white, so picking the wrong layer
            // would show.
            layers.SetPixels32(Enumerable.Repeat((Color32)Color.white, 16).ToArray(), 0);
            layers.SetPixels32(Enumerable.Repeat((Color32)Color.magenta, 16).ToArray(), 1);
            layers.Apply();
            var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
            quad.transform.position = new Vector3(-2.5f, 0, 0);
            var mesh = quad.GetComponent<MeshFilter>()!.sharedMesh!;
            // The x of the second UV set holds the layer index, here 1 at every vertex.
            mesh.uv2 = Enumerable.Repeat(new Vector2(1, 0), mesh.vertexCount).ToArray();
            quad.GetComponent<MeshRenderer>()!.material = new Material { mainTexture = layers, unlit = true };

            // The callback hands over the textures before the first frame calls LateUpdate.
            new GameObject("overlay").AddComponent<Overlay>(o =>
            {
                o.picture = picture;
                o.painted = painted;
            });
            host.Run(frames: 3, screenshot: shot);
            targetPixels = picture.ReadPixels();
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        File.Delete(shot);
        Assert.Equal((640, 360), (image.width, image.height));
        // Image rows are stored bottom first, while the 2D drawing counts y from the top: yFromTop
        // 0 is row 359.
        Color32 At(int x, int yFromTop) => image.GetPixel(x, image.height - 1 - yFromTop);

        var distinct = new HashSet<Color32>();
        for (var y = 0; y < 360; y += 4)
            for (var x = 0; x < 640; x += 4) distinct.Add(At(x, y));
        Assert.True(distinct.Count > 20, $"only {distinct.Count} colours: the picture is nearly blank");

        Assert.True(Near(At(320, 180), 255, 0, 0), $"centre {At(320, 180)} is not the red cube");
        // The clear colour in bytes: 0.2 * 255 = 51 and 0.6 * 255 = 153.
        Assert.True(Near(At(600, 20), 51, 51, 153), $"corner {At(600, 20)} is not the clear colour");

        // Glyph pixels: bright pixels inside the black text box.
        var glyphPixels = 0;
        // The scan stays 5 pixels inside the 420 x 70 box, so nothing beyond its edge can count as
        // a glyph.
        for (var y = 5; y < 65; y++)
            for (var x = 5; x < 415; x++)
                if (Near(At(x, y), 255, 255, 255, 40)) glyphPixels++;
        Assert.True(glyphPixels > 300, $"only {glyphPixels} glyph pixels in the text area");

        // The middle of the picture's rect: 480 + 160 / 2 = 560 and 240 + 120 / 2 = 300.
        Assert.True(Near(At(560, 300), 0, 255, 0), $"render target centre {At(560, 300)} is not the green sphere");
        Assert.True(Near(At(485, 245), 255, 255, 255), $"render target corner {At(485, 245)} is not its white clear colour");
        Assert.True(Near(At(512, 132), 255, 235, 4), $"painted ellipse {At(512, 132)} is not yellow");
        // Two pixels in from the texture's corner lies outside the ellipse, so the target must
        // start out transparent there.
        Assert.True(Near(At(482, 102), 51, 51, 153), $"painted corner {At(482, 102)} is not transparent over the clear colour");
        // The outline is 6 thick and starts at x = 20, so 22 is within its left side; x = 70 is
        // the middle of the box, which stays unfilled.
        Assert.True(Near(At(22, 315), 0, 255, 0), $"outline edge {At(22, 315)} is not green");
        Assert.True(Near(At(70, 315), 51, 51, 153), $"outline inside {At(70, 315)} is not the clear colour");
        // The quad sits 2.5 units left of centre, at about 62 pixels a unit: 320 - 156 = 164.
        Assert.True(Near(At(164, 180), 255, 0, 255), $"texture array quad {At(164, 180)} is not layer 1's magenta");
        Assert.NotNull(targetPixels);
        // The centre of the 128 x 96 target, read directly, so this check does not depend on the
        // 2D drawing.
        Assert.True(Near(targetPixels!.GetPixel(64, 48), 0, 255, 0));
    }
}
