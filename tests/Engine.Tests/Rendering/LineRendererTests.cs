/*
 * Checks the mesh a line renderer builds, without opening a window. A headless host and one camera
 * looking straight down are shared by the steps of a test; the test sets up a line, steps the
 * host, and reads what the backend recorded for that frame. Reading through LastCameras.Single()
 * requires exactly one camera, so a test that added a second would fail there.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already there when the
    /// camera object is created.
    /// </summary>
    private readonly HeadlessHost host = Hosts.Fixed();
    private readonly Camera camera;

    public LineRendererTests()
    {
        camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 10, 0);
        camera.transform.eulerAngles = new Vector3(90, 0, 0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Points go round in steps of 3 degrees starting at +z, so 121 of them close the circle.
    /// </summary>
    private static Vector3[] Ring(int count, float radius) =>
        Enumerable.Range(0, count).Select(i => new Vector3(MathF.Sin(3 * i * Mathf.Deg2Rad) * radius, 0, MathF.Cos(3 * i * Mathf.Deg2Rad) * radius)).ToArray();

    [Fact]
    public void A_ring_of_points_is_a_ribbon_facing_the_camera_with_the_texture_once_per_segment()
    {
        camera.orthographic = true;
        var orbit = new GameObject("orbit");
        orbit.transform.position = new Vector3(5, 0, 0);
        var line = orbit.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.textureMode = LineTextureMode.RepeatPerSegment;
        line.startWidth = line.endWidth = 3;
        line.startColor = line.endColor = Color.yellow;
        line.positionCount = 121;
        line.SetPositions(Ring(121, 40));
        Assert.Equal("Sprites/Default", line.material.shader.name);
        host.Step();

        var draw = host.Backend.LastCameras.Single().Draws.Single();
        Assert.True(draw.RepeatTexture);
        var mesh = draw.Mesh;
        // Each point gives two vertices, one for each edge of the ribbon: 121 * 2 = 242. Each of
        // the 120 segments is two triangles, hence 6 indices.
        Assert.Equal(242, mesh.vertexCount);
        Assert.Equal(120 * 6, mesh.triangles.Length);
        var v = mesh.vertices;
        // Seen straight from above the ribbon lies flat: both edges at y 0, 3 units apart, around the orbit's centre.
        Assert.All(v, p => Assert.Equal(0, p.y, 3));
        Assert.Equal(3, Vector3.Distance(v[0], v[1]), 3);
        // The middle of the first pair is the ring's first point, (0, 0, 40), moved by the
        // object's position (5, 0, 0).
        Assert.Equal(new Vector3(5, 0, 40), (v[0] + v[1]) * 0.5f);
        // Both vertices of a pair share one x, and it grows by 1 with each point, so vertex 240,
        // in the pair of point 120, has 120.
        Assert.Equal([0f, 0f, 1f, 1f, 120f], new[] { mesh.uv[0].x, mesh.uv[1].x, mesh.uv[2].x, mesh.uv[3].x, mesh.uv[240].x });
        Assert.All(mesh.colors, c => Assert.Equal(Color.yellow, c));
    }

    [Fact]
    public void A_local_line_follows_its_object_and_stretch_runs_the_texture_once_over_the_line()
    {
        var go = new GameObject("line");
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions([Vector3.zero, new Vector3(1, 0, 0), new Vector3(3, 0, 0)]);
        host.Step();
        var first = host.Backend.LastCameras.Single().Draws.Single().Mesh;
        // The segments are 1 and 2 long, so the middle point lies a third of the way along by
        // length, not at a half. Taking even indices reads one vertex from each pair.
        Assert.Equal([0f, 1f / 3f, 1f], first.uv.Where((_, i) => i % 2 == 0).Select(u => MathF.Round(u.x, 4)).ToArray(), new FloatClose());
        Assert.False(host.Backend.LastCameras.Single().Draws.Single().RepeatTexture);

        go.transform.position = new Vector3(0, 0, 2);
        host.Step();
        var moved = host.Backend.LastCameras.Single().Draws.Single().Mesh;
        // The points are at local z 0, so the middle of the first pair must follow the object to z
        // 2.
        Assert.Equal(2, (moved.vertices[0] + moved.vertices[1]).z * 0.5f, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_line_of_fewer_than_two_points_draws_nothing(int points)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = points;
        host.Step();
        Assert.Empty(host.Backend.LastCameras.Single().Draws);
    }

    [Fact]
    public void A_position_outside_the_line_is_an_error_and_changes_nothing()
    {
        using var log = new LogCapture();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 2;
        // With two points the valid indices are 0 and 1, so 2 and -1 test just past each end. Both
        // are logged instead of thrown, unlike the negative count further down.
        line.SetPosition(2, Vector3.one);
        line.SetPosition(-1, Vector3.one);
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m.Contains("outside its 2 points", StringComparison.Ordinal)));
        Assert.Equal(Vector3.zero, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
    }

    [Fact]
    public void A_destroyed_line_stops_drawing()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.zero, Vector3.right]);
        host.Step();
        // Seeing the line drawn first shows that the empty list later comes from the destroy and
        // not from a line that never drew.
        Assert.Single(host.Backend.LastCameras.Single().Draws);
        Object.Destroy(line.gameObject);
        host.Step(2);
        Assert.Empty(host.Backend.LastCameras.Single().Draws);
    }

    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which no hash of
        /// the value itself could promise, so a constant is used.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
