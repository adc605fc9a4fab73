/*
 * Renders real frames through a desktop host and reads pixels back to see that a camera's clear
 * stays within its rect. One test splits a render target between two cameras and reads the target
 * directly; the other gives one camera a band of the screen and reads a saved screenshot. The
 * scenes hold no objects, so each colour seen comes from a camera's background or from what lies
 * outside the rects.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Viewport;

// In a window, a camera with a rect clears and draws only its part of the screen or target.
public class CameraRectWindowTests
{
    /// <summary>
    /// Alpha is ignored; each colour channel may be off by up to the tolerance.
    /// </summary>
    private static bool Near(Color32 c, byte r, byte g, byte b, int tolerance = 20) =>
        Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;

    private static Camera Camera(string name, Rect rect, Color background, float depth, RenderTexture? target = null)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.rect = rect;
        camera.backgroundColor = background;
        camera.depth = depth;
        camera.targetTexture = target;
        camera.transform.position = new Vector3(0, 0, -5);
        return camera;
    }

    [WindowFact]
    public void Two_cameras_share_a_target_side_by_side()
    {
        Texture2D pixels;
        using (var host = new DesktopHost(new HostOptions { ScreenWidth = 320, ScreenHeight = 180, ConsoleLog = false }))
        {
            var target = new RenderTexture(100, 50);
            Camera("left", new Rect(0, 0, 0.5f, 1), Color.red, 0, target);
            // A clear that ignored the rect would spread one camera's colour over both halves, and
            // one pair of checks below would fail.
            Camera("right", new Rect(0.5f, 0, 0.5f, 1), Color.green, 1, target);
            host.Run(frames: 2);
            // The target is read while the host is still alive; the checks on the copied pixels
            // can wait until it is disposed.
            pixels = target.ReadPixels()!;
        }

        Assert.True(Near(pixels.GetPixel(10, 25), 255, 0, 0), $"left half is {pixels.GetPixel(10, 25)}");
        // The seam is at x = 50, so 48 and 52 test two pixels to either side of it, near the top
        // and the bottom.
        Assert.True(Near(pixels.GetPixel(48, 45), 255, 0, 0), $"left half is {pixels.GetPixel(48, 45)}");
        Assert.True(Near(pixels.GetPixel(52, 5), 0, 255, 0), $"right half is {pixels.GetPixel(52, 5)}");
        Assert.True(Near(pixels.GetPixel(90, 25), 0, 255, 0), $"right half is {pixels.GetPixel(90, 25)}");
    }

    [WindowFact]
    public void A_bottom_band_leaves_the_rest_of_the_screen_black()
    {
        // A fresh GUID in the name keeps concurrent runs from sharing a screenshot.
        var shot = Path.Combine(Path.GetTempPath(), $"camera-rect-{Guid.NewGuid():N}.png");
        using (var host = new DesktopHost(new HostOptions { ScreenWidth = 320, ScreenHeight = 180, ConsoleLog = false }))
        {
            Camera("band", new Rect(0, 0, 1, 0.25f), Color.blue, 0);
            host.Run(frames: 2, screenshot: shot);
        }
        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        File.Delete(shot);

        // Image rows are bottom first: the band is the lowest 45 rows.
        Assert.True(Near(image.GetPixel(160, 10), 0, 0, 255), $"the band is {image.GetPixel(160, 10)}");
        // The band ends at 0.25 * 180 = 45, so rows 42 and 50 bracket its upper edge.
        Assert.True(Near(image.GetPixel(160, 42), 0, 0, 255), $"the band is {image.GetPixel(160, 42)}");
        Assert.True(Near(image.GetPixel(160, 50), 0, 0, 0), $"above the band is {image.GetPixel(160, 50)}");
        Assert.True(Near(image.GetPixel(10, 170), 0, 0, 0), $"above the band is {image.GetPixel(10, 170)}");
    }
}
