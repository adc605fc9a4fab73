/*
 * Draws one terrain map through the engine and again through plain raylib calls, and compares the
 * frame times. Setup builds the grid with a generated texture array, runs the engine for two
 * frames, then copies the chunk meshes, the texture and the camera view into raylib's own
 * structures. After that the two sides share nothing but the window: EngineFrame advances the
 * host, and BareRaylibFrame draws the copies. The copies are taken once, so later changes to the
 * grid would not reach them.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using PlanetMap;
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Benchmarks;

// One frame of the whole map (16 chunk meshes with the terrain texture array, seen as the map camera
// sees it) through the engine, against a bare Raylib-cs loop that draws the same 16 meshes with the
// same texture atlas and the same kind of shader. The Ratio column is the engine's cost over the bare
// loop's. Needs a display (run under xvfb-run without one).
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class MapFrameBench
{
    /// <summary>
    /// The second texture coordinate carries the terrain slice in x. Adding 0.5 before floor rounds
    /// to the nearest whole number, so an interpolated 2.999 still means slice 3.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragLayer;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragLayer = floor(vertexTexCoord2.x + 0.5);
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The slices lie one above the other in a single texture, so v is (layer + y) / layers: slice
    /// 3 of 8 at y = 0.5 reads v = 0.4375. The inset keeps y half a texel from either edge of its
    /// slice, here 0.5 / 1024 * 8 = 0.5 / 128, so filtering does not pull in colour from the
    /// neighbouring slice.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in float fragLayer;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float layers;
        out vec4 finalColor;
        void main()
        {
            float inset = 0.5 / float(textureSize(texture0, 0).y);
            vec2 uv = vec2(clamp(fragTexCoord.x, 0.0, 1.0), (clamp(fragLayer, 0.0, layers - 1.0) + clamp(fragTexCoord.y, inset * layers, 1.0 - inset * layers)) / layers);
            vec4 base = texture(texture0, uv) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), normalize(vec3(-0.4, 1.0, 0.6))), 0.0);
            finalColor = vec4(base.rgb * (0.35 + 0.65 * diffuse), base.a);
        }
        """;

    /// <summary>
    /// Eight slices of 128 x 128 pixels make an atlas 128 wide and 1024 high.
    /// </summary>
    private const int Slices = 8, Size = 128;

    private DesktopHost? host;
    private readonly List<Rl.Mesh> bareMeshes = [];
    private Rl.Material bareMaterial;
    private Rl.Texture2D bareTexture;
    private Rl.Camera3D bareCamera;

    [GlobalSetup]
    public unsafe void Setup()
    {
        host = new DesktopHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720, ConsoleLog = false, WindowTitle = "map bench" });
        RaylibApi.SetTargetFPS(0);
        var array = new Texture2DArray(Size, Size, Slices);
        var atlas = new Rl.Color[Size * Size * Slices];
        for (var s = 0; s < Slices; s++)
        {
            var pixels = new Color32[Size * Size];
            // Each slice is a checkerboard of 16-pixel squares whose blue is 60 or 100. Red and
            // green change with the slice, from (60, 200) in slice 0 to (200, 130) in slice 7, and
            // all values stay within a byte.
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = new Color32((byte)(60 + s * 20), (byte)(200 - s * 10), (byte)(((i % Size) / 16 + (i / Size) / 16) % 2 * 40 + 60), 255);
            array.SetPixels32(pixels, s);
            // A slice fills 16,384 entries in a row, so slice 2 begins at 32,768, which is pixel
            // row 256 of the atlas. The fragment shader relies on this stacking.
            for (var i = 0; i < pixels.Length; i++) atlas[s * pixels.Length + i] = new Rl.Color(pixels[i].r, pixels[i].g, pixels[i].b, pixels[i].a);
        }
        array.Apply();

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.orthographic = true;
        view.farClipPlane = 1500f;
        var grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        grid.chunkMaterial.mainTexture = array;
        // Since 7 and 8 share no factor, the cells run through all the slices: 0, 7, 6, 5, 4, 3,
        // 2, 1 and again from 0.
        for (var i = 0; i < grid.cells.Length; i++) grid.cells[i].TerrainTypeIndex = i * 7 % Slices;
        MapCameraConroller.GetInstance()!.SetOriginFocusPoint(new Vector3(100f, 0f, 100f));
        // Only the chunk meshes, as in the bare loop: the slabs under them stay out.
        foreach (var chunk in grid.chunks) chunk.quadMesh!.BaseMesh!.gameObject.SetActive(false);
        // The meshes and the camera position are read further down, after these frames, so the
        // copies come from a scene that has already run. First-frame work also stays out of the
        // timings.
        host.Frame();
        host.Frame();

        // The same meshes for the bare loop, mirrored in z as the engine's backend draws them.
        foreach (var chunk in grid.chunks)
        {
            var mesh = chunk.quadMesh!.quadMesh;
            var v = mesh.vertices;
            var n = mesh.normals;
            var uv = mesh.uv;
            var uv2 = mesh.uv2;
            // No indices are copied, so each three vertices in a row must form a triangle: 6
            // vertices give 2. The buffers come from raylib's allocator because UnloadMesh later
            // frees them with the matching call.
            var gm = new Rl.Mesh
            {
                VertexCount = v.Length,
                TriangleCount = v.Length / 3,
                Vertices = (float*)RaylibApi.MemAlloc((uint)(v.Length * 3 * sizeof(float))),
                Normals = (float*)RaylibApi.MemAlloc((uint)(v.Length * 3 * sizeof(float))),
                TexCoords = (float*)RaylibApi.MemAlloc((uint)(v.Length * 2 * sizeof(float))),
                TexCoords2 = (float*)RaylibApi.MemAlloc((uint)(v.Length * 2 * sizeof(float))),
            };
            for (var i = 0; i < v.Length; i++)
            {
                gm.Vertices[i * 3] = v[i].x;
                gm.Vertices[i * 3 + 1] = v[i].y;
                gm.Vertices[i * 3 + 2] = -v[i].z;
                gm.Normals[i * 3] = n[i].x;
                gm.Normals[i * 3 + 1] = n[i].y;
                gm.Normals[i * 3 + 2] = -n[i].z;
                gm.TexCoords[i * 2] = uv[i].x;
                gm.TexCoords[i * 2 + 1] = uv[i].y;
                gm.TexCoords2[i * 2] = uv2[i].x;
                gm.TexCoords2[i * 2 + 1] = uv2[i].y;
            }
            // The upload writes the buffer ids into gm. The list stores a copy of the struct, so
            // adding it must come afterwards or the stored mesh would have no ids to draw or
            // unload.
            RaylibApi.UploadMesh(&gm, false);
            bareMeshes.Add(gm);
        }
        // The pixels stay managed memory, pinned only while raylib uploads them to the texture.
        // For that reason the image itself must not be passed to UnloadImage.
        fixed (Rl.Color* data = atlas)
        {
            var image = new Rl.Image { Data = data, Width = Size, Height = Size * Slices, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            bareTexture = RaylibApi.LoadTextureFromImage(image);
        }
        bareMaterial = RaylibApi.LoadMaterialDefault();
        bareMaterial.Shader = RaylibApi.LoadShaderFromMemory(Vertex, Fragment);
        // A uniform keeps its value in the shader program, so setting it once serves all frames.
        // It is declared as a float, hence the cast.
        RaylibApi.SetShaderValue(bareMaterial.Shader, RaylibApi.GetShaderLocation(bareMaterial.Shader, "layers"), (float)Slices, Rl.ShaderUniformDataType.Float);
        RaylibApi.SetMaterialTexture(ref bareMaterial, Rl.MaterialMapIndex.Albedo, bareTexture);
        var eye = camera.transform.position;
        // For an orthographic camera FovY is the full height of the view in world units, while the
        // engine's size is half of it: a size of 50 needs 100 here.
        bareCamera = new Rl.Camera3D
        {
            Position = new(eye.x, eye.y, -eye.z), Target = new(100f, 6f, -100f), Up = System.Numerics.Vector3.UnitY,
            FovY = 2 * MapCameraConroller.OriginOrthographicSize, Projection = Rl.CameraProjection.Orthographic,
        };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // These calls need the graphics context, so the host goes last.
        RaylibApi.UnloadShader(bareMaterial.Shader);
        RaylibApi.UnloadTexture(bareTexture);
        foreach (var m in bareMeshes) RaylibApi.UnloadMesh(m);
        host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Rl.Color.SkyBlue);
        RaylibApi.BeginMode3D(bareCamera);
        // The vertices are drawn exactly as they were copied; no chunk transform is applied here.
        foreach (var m in bareMeshes) RaylibApi.DrawMesh(m, bareMaterial, System.Numerics.Matrix4x4.Identity);
        RaylibApi.EndMode3D();
        RaylibApi.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame() => host!.Frame();
}
