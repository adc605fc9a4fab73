/*
 * Times a populated map in the engine against a frozen copy of it drawn with plain raylib. Setup
 * compiles the tables and art in memory, scatters goods and animals over the grid, runs 30 frames
 * and then bakes each visible mesh into world space with its colour. EngineFrame keeps the whole
 * simulation going, so its animals move on, while BareRaylibFrame redraws the baked poses. The
 * ratio therefore covers the engine's game logic as well as its drawing. Setup throws if the scene
 * is not the intended one, since the figures would then compare something else.
 */
using BenchmarkDotNet.Attributes;
using Config;
using ContentBuild.Art;
using ContentBuild.Tables;
using Engine;
using PlanetMap;
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;
using MapObject = PlanetMap.PlanetObject;

namespace Benchmarks;

// One frame of the map with 50 goods standing on it and 10 animals walking (the generated templates and
// the real tables, the map manager, A* before every step and the animators), seen through the map camera,
// against a bare Raylib-cs loop that draws the same meshes: the 16 terrain chunks and every part of every
// good, baked where they stood after the first frames, with the same kind of lit shader. The Ratio column
// is the engine's cost over the bare loop's. Needs a display (run under xvfb-run without one).
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class MapGoodsFrameBench
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Colour comes from the material alone, without a texture. Light never falls below 0.35, so
    /// faces turned away stay visible.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), normalize(vec3(-0.4, 1.0, 0.6))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * diffuse), colDiffuse.a);
        }
        """;

    public const int Goods = 50, Animals = 10;

    private static readonly int[] StandingGoods = [2001, 2002, 2010, 2103, 2012, 2007, 2005, 2006, 2101, 2009, 2011];
    private static readonly int[] WalkingGoods = [2003, 2004, 2102, 2104];

    private DesktopHost? host;
    /// <summary>
    /// World-space meshes that are already uploaded, each with the colour it is drawn in; Cleanup
    /// unloads them.
    /// </summary>
    private readonly List<(Rl.Mesh Mesh, Rl.Color Color)> bare = [];
    private Rl.Material bareMaterial;
    private Rl.Camera3D bareCamera;

    [GlobalSetup]
    public void Setup()
    {
        host = new DesktopHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720, ConsoleLog = false, WindowTitle = "map goods bench" });
        RaylibApi.SetTargetFPS(0);
        var tables = TableCompiler.Build(Path.Combine(Support.RepoPaths.Root, "content", "config"))
            .Select(f => new TableAsset(Path.GetFileNameWithoutExtension(f.Key), f.Value)).ToArray();
        // The proxy gets a delegate that hands out the tables compiled above, so it reads them
        // from memory and not from a built content folder.
        AppFacade.GetInstance().RegisterProxy(new ConfigProxy(() => new MemoryTables(tables), _ => { }));
        // No rests: the animals walk nearly every frame.
        AppServices.Current.Between = (_, _) => 0f;
        var content = Path.Combine(Support.RepoPaths.Root, "content");
        var art = ArtGenerator.Run(Path.Combine(content, "game"), content);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.orthographic = true;
        view.farClipPlane = 1500f;
        var grid = new GameObject("Quad Grid").AddComponent<QuadGrid>();
        MapCameraConroller.GetInstance()!.SetOriginFocusPoint(new Vector3(100f, 0f, 100f));
        // Switching the slabs off removes them from the engine's frame and, through the
        // activeInHierarchy test below, from the baked list too.
        foreach (var chunk in grid.chunks) chunk.quadMesh!.BaseMesh!.gameObject.SetActive(false);
        var manager = MapManager.GetInstance();
        manager.MapGrid = grid;

        var placed = 0;
        var walking = 0;
        // With 400 cells, stepping by 37 visits each cell once in 400 tries, because the two share
        // no factor; try 11 lands on cell 407 % 400 = 7. The limit of 4000 allows ten rounds and
        // ends the loop when the map has no room left.
        for (var i = 0; placed + walking < Goods + Animals && i < 4000; i++)
        {
            // Every sixth try is for an animal until there are enough. Animals are picked by the
            // number already placed, so one that does not fit is tried again on a later cell;
            // standing goods are picked by the try itself and move on.
            var animal = walking < Animals && i % 6 == 0;
            // A good that finds no room here is skipped for the next one, so the big ones never stall the scatter.
            var good = animal ? WalkingGoods[walking % WalkingGoods.Length] : StandingGoods[i % StandingGoods.Length];
            if (!animal && placed >= Goods) continue;
            var cell = grid.GetCell(i * 37 % grid.cells.Length)!;
            // Ids start at 1 and are unique, with gaps where a try failed.
            var vo = PlanetObjectVO.ParseFrom(new Network.PlanetGoodInfo { Id = i + 1, GoodId = good, PositionX = cell.coordinates.X, PositionZ = cell.coordinates.Z });
            var template = ObjectTemplate.Parse(art["Models/Goods/" + Path.GetFileName(vo.Config!.Prefab)], vo.Config.Prefab);
            var obj = new MapObject(vo, template.Instantiate());
            // The object must be put on its cell first, because the cells it covers are asked for
            // next. Only one that lies on the map and finds those cells available is handed to the
            // manager; the others are disposed.
            obj.SetCell(cell, true);
            if (!obj.IsOnMap() || !manager.CellsAvailable(obj.GetCells()))
            {
                obj.Dispose();
                continue;
            }
            manager.AddPlanetObj(obj);
            if (animal) walking++;
            else placed++;
        }
        if (placed != Goods || walking != Animals) throw new InvalidOperationException($"Only {placed} goods and {walking} animals found room.");
        // Gives the animals time to set off before the check below and before the poses are baked.
        for (var i = 0; i < 30; i++) host.Frame();
        if (manager.PlanetObjects.Count(o => o.gameObject.GetComponent<AnimalAction>() is { IsWalking: true }) == 0)
            throw new InvalidOperationException("No animal walks.");

        // The same meshes for the bare loop, in world space and mirrored in z as the engine's backend draws them.
        foreach (var renderer in Engine.Object.FindObjectsOfType<MeshRenderer>())
        {
            if (!renderer.gameObject.activeInHierarchy || renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            // A renderer without a material is drawn white. The casts cut off the fraction, so 0.5
            // becomes 127, and alpha is fixed at opaque.
            var colour = renderer.sharedMaterial?.color ?? Color.white;
            bare.Add((Bake(mesh, renderer.transform), new Rl.Color((byte)(colour.r * 255), (byte)(colour.g * 255), (byte)(colour.b * 255), (byte)255)));
        }
        bareMaterial = RaylibApi.LoadMaterialDefault();
        bareMaterial.Shader = RaylibApi.LoadShaderFromMemory(Vertex, Fragment);
        // Eye and focus are read after the frames have run and mirrored in z like the meshes, so
        // the bare view matches the baked scene.
        var eye = camera.transform.position;
        var focus = MapCameraConroller.GetInstance()!.cameraFocusPoint.position;
        bareCamera = new Rl.Camera3D
        {
            Position = new(eye.x, eye.y, -eye.z), Target = new(focus.x, focus.y, -focus.z), Up = System.Numerics.Vector3.UnitY,
            FovY = 2 * view.orthographicSize, Projection = Rl.CameraProjection.Orthographic,
        };
    }

    /// <summary>
    /// Copies a mesh with its transform already applied, so it can be drawn with the identity
    /// matrix. The caller owns the result and must unload it.
    /// </summary>
    private static unsafe Rl.Mesh Bake(Mesh mesh, Transform at)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        // Writes out one vertex per index: a quad of 4 vertices and 6 indices becomes 6 vertices
        // in 2 triangles. A mesh without indices is taken in its stored order.
        var order = mesh.triangles is { Length: > 0 } t ? t : [.. Enumerable.Range(0, v.Length)];
        var gm = new Rl.Mesh
        {
            VertexCount = order.Length,
            TriangleCount = order.Length / 3,
            Vertices = (float*)RaylibApi.MemAlloc((uint)(order.Length * 3 * sizeof(float))),
            Normals = (float*)RaylibApi.MemAlloc((uint)(order.Length * 3 * sizeof(float))),
        };
        for (var i = 0; i < order.Length; i++)
        {
            var p = at.TransformPoint(v[order[i]]);
            // Normals are directions, so they are rotated but not moved. A vertex without one gets
            // straight up, which keeps the shader from normalising a zero vector.
            var d = n.Length > order[i] ? at.rotation * n[order[i]] : Vector3.up;
            gm.Vertices[i * 3] = p.x;
            gm.Vertices[i * 3 + 1] = p.y;
            gm.Vertices[i * 3 + 2] = -p.z;
            gm.Normals[i * 3] = d.x;
            gm.Normals[i * 3 + 1] = d.y;
            gm.Normals[i * 3 + 2] = -d.z;
        }
        RaylibApi.UploadMesh(&gm, false);
        return gm;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Shader and meshes are released while the window's graphics context still exists, before
        // the host is disposed.
        RaylibApi.UnloadShader(bareMaterial.Shader);
        foreach (var (mesh, _) in bare) RaylibApi.UnloadMesh(mesh);
        host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public unsafe void BareRaylibFrame()
    {
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Rl.Color.SkyBlue);
        RaylibApi.BeginMode3D(bareCamera);
        foreach (var (mesh, colour) in bare)
        {
            // Maps is a pointer to native memory shared by all the draws, so the colour has to be
            // set before each DrawMesh, which passes it to the shader as colDiffuse.
            bareMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = colour;
            RaylibApi.DrawMesh(mesh, bareMaterial, System.Numerics.Matrix4x4.Identity);
        }
        RaylibApi.EndMode3D();
        RaylibApi.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame() => host!.Frame();
}
