/*
 * Checks how a camera's normalised rect becomes a pixel area and aspect ratio, and how points and
 * rays convert between screen, viewport and world through that area. Each test makes a headless
 * host first, then a camera, because the camera's GameObject lives in the world that host runs. No
 * test steps a frame, so camera properties, conversions and physics queries must reflect a change
 * as soon as it is set. Screen y runs upward, with 0 at the bottom.
 */
using Engine;

namespace Engine.Tests.Viewport;

public class CameraRectTests
{
    private static HeadlessHost Host(int width, int height) =>
        new(new HostOptions { ScreenWidth = width, ScreenHeight = height, FrameStep = 0.02, ConsoleLog = false });

    private static Camera Camera(Rect rect, bool orthographic = false)
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.rect = rect;
        return camera;
    }

    /// <summary>
    /// Compares by the length of the difference, so one bound covers x, y and z together and float
    /// rounding passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_camera_draws_on_the_whole_screen_until_told_otherwise()
    {
        using var host = Host(800, 400);
        var camera = new GameObject("cam").AddComponent<Camera>();

        Assert.Equal(new Rect(0, 0, 1, 1), camera.rect);
        Assert.Equal(new Rect(0, 0, 800, 400), camera.pixelRect);
        Assert.Equal(2f, camera.aspect);
    }

    [Fact]
    public void The_rect_sets_the_pixel_area_and_the_aspect()
    {
        using var host = Host(800, 400);
        var camera = Camera(new Rect(0.25f, 0.5f, 0.5f, 0.5f));

        Assert.Equal(new Rect(200, 200, 400, 200), camera.pixelRect);
        Assert.Equal((400, 200), (camera.pixelWidth, camera.pixelHeight));
        Assert.Equal(2f, camera.aspect);
    }

    [Fact]
    public void A_rect_is_kept_inside_the_screen()
    {
        using var host = Host(800, 400);
        var camera = Camera(new Rect(-0.25f, 0.5f, 1f, 0.75f));

        // The rect is clipped, not shifted: x runs from -0.25 to 0.75 and becomes 0 to 0.75, while
        // y runs from 0.5 to 1.25 and becomes 0.5 to 1.
        Assert.Equal(new Rect(0, 0.5f, 0.75f, 0.5f), camera.rect);
    }

    [Fact]
    public void A_rect_on_a_render_target_counts_in_the_targets_pixels()
    {
        using var host = Host(800, 400);
        var camera = Camera(new Rect(0.5f, 0, 0.5f, 1));
        // The target is set after the rect, so the pixel area must be worked out from the 100 x 50
        // texture: x is 0.5 * 100 = 50 and the width is 50. On the screen the same rect would
        // start at 400.
        camera.targetTexture = new RenderTexture(100, 50);

        Assert.Equal(new Rect(50, 0, 50, 50), camera.pixelRect);
        Assert.Equal(1f, camera.aspect);
    }

    public static TheoryData<float, float, float, float> ScreenToViewport => new()
    {
        // screen x, y -> viewport x, y of a camera on the middle half of an 800 x 400 screen
        { 400, 200, 0.5f, 0.5f },
        { 200, 0, 0f, 0f },
        { 600, 400, 1f, 1f },
        { 100, 300, -0.25f, 0.75f }, // in the left band: outside the camera's view
    };

    [Theory]
    [MemberData(nameof(ScreenToViewport))]
    public void Screen_points_are_read_across_the_cameras_own_area(float sx, float sy, float vx, float vy)
    {
        using var host = Host(800, 400);
        var camera = Camera(new Rect(0.25f, 0, 0.5f, 1));

        // The camera's area is 200 to 600 across, so x maps as (sx - 200) / 400: 100 gives -0.25,
        // unclamped. The z of 3 must pass through unchanged both ways.
        Near(new Vector3(vx, vy, 3), camera.ScreenToViewportPoint(new Vector3(sx, sy, 3)));
        Near(new Vector3(sx, sy, 3), camera.ViewportToScreenPoint(new Vector3(vx, vy, 3)));
    }

    public static TheoryData<bool> Projections => new() { false, true };

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_points_land_inside_the_rect_and_come_back(bool orthographic)
    {
        using var host = Host(800, 400);
        var camera = Camera(new Rect(0.25f, 0, 0.5f, 1), orthographic);
        camera.transform.SetPositionAndRotation(new Vector3(1, 2, -10), Quaternion.Euler(10, 20, 0));

        var ahead = camera.transform.position + camera.transform.forward * 7;
        // A point straight ahead lands in the middle of the camera's own area, 200 + 400 / 2 =
        // 400, whatever the projection. The z is the distance along the view, 7.
        Near(new Vector3(400, 200, 7), camera.WorldToScreenPoint(ahead));
        var world = new Vector3(2, 1, 3);
        var screen = camera.WorldToScreenPoint(world);
        Near(world, camera.ScreenToWorldPoint(screen));
        var ray = camera.ScreenPointToRay(screen);
        // The cross product of parallel vectors is zero, so this holds when the ray runs along the
        // line to the world point.
        Assert.True(Vector3.Cross(ray.direction, (world - ray.origin).normalized).magnitude < 1e-3f);
    }

    [Fact]
    public void The_rects_edge_is_the_edge_of_the_view()
    {
        // An orthographic camera 2 units high on the right half of a 800 x 400 screen sees 2 x 2 units.
        using var host = Host(800, 400);
        // The area is 400 pixels for 2 units, so 200 pixels make one unit: screen x 780 is world x
        // (780 - 400) / 200 - 1 = 0.9, the box's centre, and 620 is 0.1, clear of it.
        var camera = Camera(new Rect(0.5f, 0, 0.5f, 1), orthographic: true);
        camera.orthographicSize = 1;
        camera.transform.position = new Vector3(0, 0, -5);
        var box = GameObject.CreatePrimitive(PrimitiveType.Cube);
        box.transform.position = new Vector3(0.9f, 0, 0);
        box.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);

        // The screen's right edge is the view's right edge, one unit from its centre; the middle of the
        // screen is the view's left edge.
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector3(780, 200, 0)), out var hit));
        Assert.Same(box, hit.collider!.gameObject);
        Assert.False(Physics.Raycast(camera.ScreenPointToRay(new Vector3(620, 200, 0)), out _));
        // The z is zeroed because only the sideways start of the ray matters here, not how far in
        // front of the camera it begins.
        Near(new Vector3(-1, 0, 0), camera.ScreenPointToRay(new Vector3(400, 200, 0)).origin with { z = 0 });
    }
}
