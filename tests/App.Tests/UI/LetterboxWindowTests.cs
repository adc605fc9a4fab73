using Engine;
using TestSupport;

namespace App.Tests.UI;

// A 2560 x 1080 window: the letterboxed main camera leaves black bands at both sides.
public sealed class LetterboxWindowTests
{
    private const int Width = 2560, Height = 1080;

    // Kept for a look by eye after a run.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "ui-screenshots");

    private static bool Near(Color32 c, byte r, byte g, byte b, int tolerance = 12) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    [WindowFact]
    public void The_screenshot_shows_black_bands_beside_the_band()
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, "letterbox-2560x1080.png");
        using (var world = new UIWorld(Width, Height, window: true))
        {
            _ = UIWorld.Manager;
            SceneManager.RegisterScene("Wide", _ =>
            {
                var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
                camera.transform.position = new Vector3(0, 0, -5);
                // A unit cube at the centre: drawn square, so the band's projection has the band's shape.
                GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!.material = new Material(Color.red) { unlit = true };
            });
            SceneManager.LoadScene("Wide");
            world.Window!.Run(frames: 3, screenshot: path);
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(path))!;
        Assert.Equal((Width, Height), (image.width, image.height));

        // x = (1 - (13/6) / (2560/1080)) / 2 of the width: 110 pixels of bar on each side.
        var bar = (int)MathF.Round((1 - 13f / 6f / (Width / (float)Height)) * 0.5f * Width);
        Assert.Equal(110, bar);
        foreach (var x in new[] { 0, bar / 2, bar - 3, Width - bar + 2, Width - 1 })
            foreach (var y in new[] { 5, Height / 2, Height - 5 })
                Assert.True(Near(image.GetPixel(x, y), 0, 0, 0), $"({x}, {y}) is {image.GetPixel(x, y)}, not black");
        foreach (var x in new[] { bar + 3, Width / 4, Width - bar - 3 })
            Assert.True(Near(image.GetPixel(x, 5), 140, 199, 242), $"({x}, 5) is {image.GetPixel(x, 5)}, not the sky");

        // The cube is as wide as it is high on the screen.
        var row = Enumerable.Range(0, Width).Count(x => Near(image.GetPixel(x, Height / 2), 255, 0, 0, 40));
        var column = Enumerable.Range(0, Height).Count(y => Near(image.GetPixel(Width / 2, y), 255, 0, 0, 40));
        Assert.InRange(row, column - 4, column + 4);
        Assert.True(column > 100, $"the cube is {column} pixels high");
    }
}
