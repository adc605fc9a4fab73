/*
 * Draws the same solar system in two ways in one window and compares the frame times. Setup reads
 * the planet rows, orders them into bodies, builds the engine scene from that list and then
 * prepares the mesh, ring, angles and camera of the bare loop. GalaxyFrame only advances the host,
 * while BareRaylibFrame does the orbit arithmetic itself and leaves the host's scene alone. The
 * bare loop keeps its angles between calls, so each frame continues from the last.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Planet;
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Benchmarks;

// One galaxy frame with a body for every row of the app's planet table (the star at the centre,
// the planets on their dotted rings round it, the moon round the home planet), built by the
// galaxy's own builder and moved by its components, against a bare Raylib-cs loop that turns and
// draws the same spheres and ring ribbons. The Ratio column is the galaxy's cost over the bare
// loop's (aim: at most 1.15). Needs a display (run under xvfb-run without one).
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class GalaxyBench
{
    private DesktopHost? host;
    /// <summary>
    /// Parent is the Id of the row a body circles, or -1 for the star. Parents must come before
    /// their children: setup looks up built[parent] and the bare loop reads the parent's centre
    /// while walking this list once.
    /// </summary>
    private readonly List<(Config.planet Row, int Parent)> bodies = [];
    private Rl.Mesh sphere;
    private Rl.Material material;
    private System.Numerics.Vector3[] ring = [];
    /// <summary>
    /// Degrees, like spins, with one entry per body in the order of bodies.
    /// </summary>
    private float[] angles = [];
    private float[] spins = [];
    private Rl.Camera3D bareCamera;

    [GlobalSetup]
    public void Setup()
    {
        host = new DesktopHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720, ConsoleLog = false, WindowTitle = "galaxy bench" });
        // Lifts the frame cap; with one, EndDrawing would wait and both rows would show the cap
        // instead of their cost.
        RaylibApi.SetTargetFPS(0);
        var rows = Rows();
        var star = rows.First(r => r.Category == Config.PlanetCategory.Stellar);
        var home = rows.First(r => r.Id == PlanetProxy.earth_Id);
        bodies.Add((star, -1));
        bodies.AddRange(rows.Where(r => r.Category == Config.PlanetCategory.Planet).Select(r => (r, star.Id)));
        bodies.AddRange(rows.Where(r => r.Category == Config.PlanetCategory.Satellite).Select(r => (r, home.Id)));

        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.farClipPlane = 100000;
        camera.transform.position = new Vector3(0, 500, 0);
        camera.transform.eulerAngles = new Vector3(90, 0, 0);
        var manager = new PlanetManager();
        var built = new Dictionary<int, Planet_Object>();
        var diffuse = new Material(Shader.Find("Legacy Shaders/Diffuse")!) { color = new Color(0.9f, 0.7f, 0.4f) };
        foreach (var (row, parent) in bodies)
        {
            var model = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            model.GetComponent<MeshRenderer>()!.sharedMaterial = diffuse;
            built[row.Id] = parent == -1
                ? PlanetBodies.BuildRoot(model, row.Id, row, manager)
                : PlanetBodies.BuildSatellite(model, row.Id, row, manager, built[parent], row.Id % 360);
        }

        sphere = RaylibApi.GenMeshSphere(0.5f, 16, 16);
        material = RaylibApi.LoadMaterialDefault();
        // One ring is made here and scaled by each body's distance when drawn. Its z is negated
        // because the bare scene is mirrored in z against the engine's.
        ring = Planet_Orbit.RingPositions(1, 1).Select(p => new System.Numerics.Vector3(p.x, p.y, -p.z)).ToArray();
        // The same start angle that BuildSatellite gets above, so a row with Id 400 starts at 40
        // degrees in both scenes. The star has an entry too, but it is not read.
        angles = bodies.Select(b => (float)(b.Row.Id % 360)).ToArray();
        spins = new float[bodies.Count];
        // The camera looks straight down, so the usual up vector (0, 1, 0) would be parallel to
        // the view; the engine camera's up is +z, which is -z once mirrored.
        bareCamera = new Rl.Camera3D { Position = new(0, 500, 0), Target = System.Numerics.Vector3.Zero, Up = -System.Numerics.Vector3.UnitZ, FovY = 60, Projection = Rl.CameraProjection.Perspective };
        host.Frame();
    }

    private static Config.planet[] Rows()
    {
        var path = Path.Combine(RepoRoot(), "content", "config", "planet_id.json");
        // Unknown fields are ignored so that a JSON property without a field in the message does
        // not stop the parse.
        var parser = new Google.Protobuf.JsonParser(Google.Protobuf.JsonParser.Settings.Default.WithIgnoreUnknownFields(true));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return [.. doc.RootElement.EnumerateArray().Select(row => parser.Parse<Config.planet>(row.GetRawText()))];
    }

    private static string RepoRoot()
    {
        // Climbs from the folder the benchmark runs in until one holds the solution file, so the
        // depth of the output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx"))) return dir.FullName;
        throw new InvalidOperationException("No repository root above " + AppContext.BaseDirectory);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Unloading needs the window's graphics context, so it comes before the host is disposed.
        RaylibApi.UnloadMesh(sphere);
        host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        // A fixed step, not the measured time: every frame turns the bodies by the same amount
        // however fast the loop runs.
        var dt = 1f / 60;
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(new Rl.Color(15, 18, 51, 255));
        RaylibApi.BeginMode3D(bareCamera);
        var centres = new System.Numerics.Vector3[bodies.Count];
        for (var i = 0; i < bodies.Count; i++)
        {
            var (row, parent) = bodies[i];
            spins[i] -= PlanetBodies.DegreesPerGalaxySecond(row.RotationSpeed) * dt * 24;
            var centre = System.Numerics.Vector3.Zero;
            if (parent != -1)
            {
                var around = centres[bodies.FindIndex(b => b.Row.Id == parent)];
                angles[i] -= PlanetBodies.DegreesPerGalaxySecond(row.RevolutionSpeed) * dt * 24;
                var tilt = System.Numerics.Matrix4x4.CreateRotationZ(row.OrbitAngle * MathF.PI / 180);
                var spin = System.Numerics.Matrix4x4.CreateRotationY(angles[i] * MathF.PI / 180);
                var r = row.RevolutionDistance;
                // With row vectors the left matrix acts first: the point is turned round y, then
                // the orbit is tilted round z. For r = 10 and an angle of 90 degrees it lands at
                // (0, 0, -10), which the tilt leaves in place; at 0 degrees the tilt moves it out
                // of the plane.
                centre = around + System.Numerics.Vector3.Transform(new System.Numerics.Vector3(r, 0, 0), spin * tilt);
                var strip = new System.Numerics.Vector3[ring.Length * 2];
                for (var k = 0; k < ring.Length; k++)
                {
                    var p = System.Numerics.Vector3.Transform(ring[k] * r, tilt) + around;
                    // Each ring point gives two strip vertices, pushed out and pulled in by one
                    // percent: a point 100 from the origin becomes a pair at 101 and 99. Taking
                    // them in turn makes the ribbon.
                    strip[2 * k] = p * 1.01f;
                    strip[2 * k + 1] = p * 0.99f;
                }
                RaylibApi.DrawTriangleStrip3D(strip, strip.Length, Rl.Color.White);
            }
            centres[i] = centre;
            // Scale, then spin, then move, so the body turns about its own centre. The mesh has
            // radius 0.5, which makes ShowRadius the drawn diameter.
            var model = System.Numerics.Matrix4x4.CreateScale(row.ShowRadius) * System.Numerics.Matrix4x4.CreateRotationY(spins[i] * MathF.PI / 180)
                * System.Numerics.Matrix4x4.CreateTranslation(centre);
            // System.Numerics keeps the translation in the last row and raylib in the last column,
            // hence the transpose.
            RaylibApi.DrawMesh(sphere, material, System.Numerics.Matrix4x4.Transpose(model));
        }
        RaylibApi.EndMode3D();
        RaylibApi.EndDrawing();
    }

    [Benchmark]
    public void GalaxyFrame() => host!.Frame();
}
