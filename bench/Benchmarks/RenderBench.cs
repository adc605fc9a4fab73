/*
 * Builds one field of cubes twice, as engine objects and as raw Raylib resources with precomputed
 * matrices, then times a frame of each. Setup runs for each Meshes value and creates the host
 * first, because the Raylib uploads after it need an open window's graphics context. Both scenes
 * take positions from Place and angles from the same formula, so a change to one side's geometry,
 * texture or camera must be mirrored on the other, or the ratio compares unlike work.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Benchmarks;

// One frame of N lit, textured cubes in a window: the engine (scene update, draw lists, its backend) against
// a bare Raylib-cs loop that draws the same cubes with the same kind of shader. The Ratio column is the
// engine's cost over the bare loop's. Needs a display (run under xvfb-run without one).
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RenderBench
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A face turned straight at the light keeps its full colour (0.35 + 0.65 = 1); one turned away
    /// is clamped to 0.35 of it.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), normalize(vec3(-0.4, 1.0, 0.6))), 0.0);
            finalColor = vec4(base.rgb * (0.35 + 0.65 * diffuse), base.a);
        }
        """;

    private DesktopHost? host;
    private Rl.Mesh bareMesh;
    private Rl.Material bareMaterial;
    private Rl.Texture2D bareTexture;
    /// <summary>
    /// Held in row-vector form, rotation before translation, and transposed at each draw.
    /// </summary>
    private System.Numerics.Matrix4x4[] bareTransforms = [];
    private Rl.Camera3D bareCamera;

    [Params(100, 1000)]
    public int Meshes;

    /// <summary>
    /// Fills rows of 40, 25 rows to a layer, 1.5 units apart. Index 999 gives x = (39 - 20) * 1.5 =
    /// 28.5, y = (24 - 12) * 1.5 = 18, z = 20; a second layer at z = 22 would start at index 1000,
    /// so both Meshes values stay in one layer.
    /// </summary>
    private static Vector3 Place(int i) => new((i % 40 - 20) * 1.5f, (i / 40 % 25 - 12) * 1.5f, 20 + i / 1000 * 2);

    [GlobalSetup]
    public void Setup()
    {
        host = new DesktopHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720, ConsoleLog = false, WindowTitle = "render bench" });
        // Frames as fast as they go: no 60 Hz wait in either loop.
        RaylibApi.SetTargetFPS(0);
        // Squares of 8 texels, 8 to a side, matching the checked image made for the bare loop;
        // 0.9, 0.5, 0.2 correspond to its 230, 128, 51.
        var checker = new Texture2D(64, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++) checker.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? Color.white : new Color(0.9f, 0.5f, 0.2f));
        checker.Apply();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 70;
        var material = new Material(Shader.Find("Legacy Shaders/Diffuse")!) { mainTexture = checker };
        for (var i = 0; i < Meshes; i++)
        {
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = Place(i);
            cube.transform.eulerAngles = new Vector3(i * 7 % 90, i * 13 % 90, 0);
            cube.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        }

        bareMesh = RaylibApi.GenMeshCube(1, 1, 1);
        var image = RaylibApi.GenImageChecked(64, 64, 8, 8, Rl.Color.White, new Rl.Color(230, 128, 51, 255));
        bareTexture = RaylibApi.LoadTextureFromImage(image);
        // The pixels are already uploaded to the texture, so the copy in main memory can go.
        RaylibApi.UnloadImage(image);
        bareMaterial = RaylibApi.LoadMaterialDefault();
        bareMaterial.Shader = RaylibApi.LoadShaderFromMemory(LitVertex, LitFragment);
        RaylibApi.SetMaterialTexture(ref bareMaterial, Rl.MaterialMapIndex.Albedo, bareTexture);
        bareTransforms = Enumerable.Range(0, Meshes).Select(i =>
        {
            var p = Place(i);
            var r = Quaternion.Euler(i * 7 % 90, i * 13 % 90, 0);
            // The engine looks along +z and the bare camera along -z, so the scene is mirrored in
            // z: the position's z is negated, and negating the quaternion's z and w turns the
            // rotation to match.
            return System.Numerics.Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(r.x, r.y, -r.z, -r.w))
                * System.Numerics.Matrix4x4.CreateTranslation(p.x, p.y, -p.z);
        }).ToArray();
        bareCamera = new Rl.Camera3D { Position = System.Numerics.Vector3.Zero, Target = new(0, 0, -1), Up = System.Numerics.Vector3.UnitY, FovY = 70, Projection = Rl.CameraProjection.Perspective };
        // Runs the engine's first frame outside the measured calls.
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // GPU resources are released while the window's context still exists, so the host goes
        // last.
        RaylibApi.UnloadShader(bareMaterial.Shader);
        RaylibApi.UnloadTexture(bareTexture);
        RaylibApi.UnloadMesh(bareMesh);
        host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Rl.Color.SkyBlue);
        RaylibApi.BeginMode3D(bareCamera);
        // Raylib's matrices take the column-vector form; System.Numerics writes row vectors, hence the transpose.
        foreach (var m in bareTransforms) RaylibApi.DrawMesh(bareMesh, bareMaterial, System.Numerics.Matrix4x4.Transpose(m));
        RaylibApi.EndMode3D();
        RaylibApi.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame() => host!.Frame();
}
