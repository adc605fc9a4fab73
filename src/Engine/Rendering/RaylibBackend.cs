using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Rendering;

// Draws into a Raylib window. Raylib is right-handed, so the left-handed world is mirrored in Z here only:
// the model matrices and the cameras are both mirrored, which leaves the picture as the engine sees it.
public sealed unsafe class RaylibBackend : IRenderBackend
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));

    private readonly Dictionary<Mesh, (Rl.Mesh mesh, int version)> meshes = new();
    private readonly Dictionary<Texture, (Rl.Texture2D texture, int version)> textures = new();
    private readonly Dictionary<RenderTexture, Rl.RenderTexture2D> targets = new();
    private readonly Dictionary<Font, (Rl.Font font, HashSet<int> codepoints)> fonts = new();
    private readonly Rl.Shader lit;
    private readonly int unlitLoc;
    private readonly int lightLoc;
    private readonly int tilingLoc;
    private readonly int layersLoc;
    private Rl.Material material;

    public RaylibBackend(int width, int height, string title)
    {
        RaylibLog.Quiet();
        RaylibApi.SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.Msaa4xHint);
        RaylibApi.InitWindow(width, height, title);
        if (!RaylibApi.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        RaylibApi.SetWindowMinSize(320, 240);
        RaylibApi.SetExitKey(Rl.KeyboardKey.Null);
        lit = RaylibApi.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        unlitLoc = RaylibApi.GetShaderLocation(lit, "unlit");
        lightLoc = RaylibApi.GetShaderLocation(lit, "lightDir");
        tilingLoc = RaylibApi.GetShaderLocation(lit, "tiling");
        layersLoc = RaylibApi.GetShaderLocation(lit, "layers");
        material = RaylibApi.LoadMaterialDefault();
        material.Shader = lit;
        // The engine's light comes from above, slightly from the front left.
        var light = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.4f, -1f, -0.6f));
        RaylibApi.SetShaderValue(lit, lightLoc, light, Rl.ShaderUniformDataType.Vec3);
    }

    public int Width => RaylibApi.GetScreenWidth();
    public int Height => RaylibApi.GetScreenHeight();
    public bool CloseRequested => RaylibApi.WindowShouldClose();

    // As if the user dragged the window's border (tests of layout on resize).
    public void SetWindowSize(int width, int height) => RaylibApi.SetWindowSize(width, height);

    public void BeginFrame()
    {
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Rl.Color.Black);
    }

    public void DrawCamera(in CameraView view, IReadOnlyList<MeshDraw> draws)
    {
        var target = view.Target is null ? (Rl.RenderTexture2D?)null : Target(view.Target);
        if (target is { } t) RaylibApi.BeginTextureMode(t);
        var (fullWidth, fullHeight) = view.Target is { } rt ? (rt.width, rt.height) : (Width, Height);
        var area = PixelArea(view.Viewport, fullWidth, fullHeight);
        var partial = area != (0, 0, fullWidth, fullHeight);
        // A camera with a smaller rect clears and draws only there; the rest keeps what is under it.
        if (partial)
        {
            RaylibApi.BeginScissorMode(area.x, fullHeight - area.y - area.height, area.width, area.height);
            Rl.Rlgl.Viewport(area.x, area.y, area.width, area.height);
        }
        if (view.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) RaylibApi.ClearBackground(ToRl(view.Background));
        Rl.Rlgl.SetClipPlanes(view.Near, view.Far);
        var forward = view.Rotation * Vector3.forward;
        var up = view.Rotation * Vector3.up;
        var camera = new Rl.Camera3D
        {
            Position = Mirror(view.Position),
            Target = Mirror(view.Position + forward),
            Up = Mirror(up),
            FovY = view.Orthographic ? view.OrthographicSize * 2f : view.FieldOfView,
            Projection = view.Orthographic ? Rl.CameraProjection.Orthographic : Rl.CameraProjection.Perspective,
        };
        RaylibApi.BeginMode3D(camera);
        // Raylib projects for the whole framebuffer's shape; a smaller viewport needs its own.
        if (partial) Project(view, area.width / (double)Math.Max(1, area.height));
        Rl.Rlgl.DisableBackfaceCulling();
        foreach (var draw in draws) DrawMesh(draw);
        RaylibApi.EndMode3D();
        if (partial)
        {
            RaylibApi.EndScissorMode();
            Rl.Rlgl.Viewport(0, 0, fullWidth, fullHeight);
        }
        if (target is not null) RaylibApi.EndTextureMode();
    }

    // The camera's normalized rect in whole pixels, from the bottom-left corner.
    private static (int x, int y, int width, int height) PixelArea(Rect viewport, int width, int height)
    {
        var x = (int)MathF.Round(viewport.x * width);
        var y = (int)MathF.Round(viewport.y * height);
        return (x, y, (int)MathF.Round(viewport.xMax * width) - x, (int)MathF.Round(viewport.yMax * height) - y);
    }

    private static void Project(in CameraView view, double aspect)
    {
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.LoadIdentity();
        double near = view.Near, far = view.Far;
        var top = view.Orthographic ? view.OrthographicSize : near * Math.Tan(view.FieldOfView * 0.5 * Math.PI / 180.0);
        if (view.Orthographic) Rl.Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        else Rl.Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
    }

    private void DrawMesh(MeshDraw draw)
    {
        var mesh = Upload(draw.Mesh);
        var m = draw.Material;
        var texture = m.mainTexture is { } tex && !tex.destroyed ? TextureOf(tex) : null;
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = ToRl(m.color);
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = texture ?? new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        RaylibApi.SetShaderValue(lit, unlitLoc, m.unlit ? 1f : 0f, Rl.ShaderUniformDataType.Float);
        RaylibApi.SetShaderValue(lit, layersLoc, m.mainTexture is Texture2DArray array && texture is not null ? (float)array.depth : 0f, Rl.ShaderUniformDataType.Float);
        var tiling = new Vector4(m.mainTextureScale.x, m.mainTextureScale.y, m.mainTextureOffset.x, m.mainTextureOffset.y);
        RaylibApi.SetShaderValue(lit, tilingLoc, new System.Numerics.Vector4(tiling.x, tiling.y, tiling.z, tiling.w), Rl.ShaderUniformDataType.Vec4);
        RaylibApi.DrawMesh(mesh, material, ToRl(MirrorZ * draw.Model));
    }

    public void Draw2D(IReadOnlyList<DrawCommand2D> commands)
    {
        PrepareFonts(commands);
        Rect? clip = null;
        RenderTexture? target = null;
        foreach (var c in commands)
        {
            if (!ReferenceEquals(c.Target, target))
            {
                if (clip is not null) RaylibApi.EndScissorMode();
                clip = null;
                if (target is not null) RaylibApi.EndTextureMode();
                target = c.Target;
                if (target is not null)
                {
                    RaylibApi.BeginTextureMode(Target(target));
                    RaylibApi.ClearBackground(new Rl.Color(0, 0, 0, 0));
                }
            }
            if (c.Clip != clip)
            {
                if (clip is not null) RaylibApi.EndScissorMode();
                clip = c.Clip;
                if (clip is { } r) RaylibApi.BeginScissorMode((int)r.x, (int)r.y, (int)r.width, (int)r.height);
            }
            Draw(c);
        }
        if (clip is not null) RaylibApi.EndScissorMode();
        if (target is not null) RaylibApi.EndTextureMode();
    }

    private void Draw(DrawCommand2D c)
    {
        var rect = ToRl(c.Rect);
        var roundness = c.CornerRadius <= 0f ? 0f : Math.Min(1f, c.CornerRadius * 2f / Math.Max(1f, Math.Min(c.Rect.width, c.Rect.height)));
        switch (c.Kind)
        {
            case DrawKind2D.Rect when roundness > 0f:
                RaylibApi.DrawRectangleRounded(rect, roundness, 8, ToRl(c.Color));
                break;
            case DrawKind2D.Rect:
                RaylibApi.DrawRectanglePro(rect, System.Numerics.Vector2.Zero, c.Rotation, ToRl(c.Color));
                break;
            case DrawKind2D.Outline when roundness > 0f:
                // Raylib strokes rounded rectangles outside their edge; inset so the stroke stays inside, as for square ones.
                var w = c.LineWidth;
                var inner = new Rl.Rectangle(c.Rect.x + w, c.Rect.y + w, Math.Max(0f, c.Rect.width - 2f * w), Math.Max(0f, c.Rect.height - 2f * w));
                var innerRadius = Math.Max(0f, c.CornerRadius - w);
                var innerRoundness = Math.Min(1f, innerRadius * 2f / Math.Max(1f, Math.Min(inner.Width, inner.Height)));
                RaylibApi.DrawRectangleRoundedLinesEx(inner, innerRoundness, 8, w, ToRl(c.Color));
                break;
            case DrawKind2D.Outline:
                RaylibApi.DrawRectangleLinesEx(rect, c.LineWidth, ToRl(c.Color));
                break;
            case DrawKind2D.Ellipse:
                RaylibApi.DrawEllipse((int)(c.Rect.x + c.Rect.width / 2f), (int)(c.Rect.y + c.Rect.height / 2f), c.Rect.width / 2f, c.Rect.height / 2f, ToRl(c.Color));
                break;
            case DrawKind2D.Texture when c.Texture is { destroyed: false } t:
                if (TextureOf(t) is not { } tx) break;
                // Textures keep the bottom row first: a negative source height draws them upright.
                var source = new Rl.Rectangle(c.Uv.x * tx.Width, c.Uv.y * tx.Height, c.Uv.width * tx.Width, -c.Uv.height * tx.Height);
                RaylibApi.DrawTexturePro(tx, source, rect, System.Numerics.Vector2.Zero, c.Rotation, ToRl(c.Color));
                break;
            case DrawKind2D.Text when c.Font is not null && c.Text is not null:
                var x = c.Rect.x;
                foreach (var (font, part) in c.Font.Runs(c.Text))
                {
                    RaylibApi.DrawTextEx(fonts[font].font, part, new System.Numerics.Vector2(x, c.Rect.y), c.Size, 0f, ToRl(c.Color));
                    x += FontMetrics.Measure(font, part, c.Size).x;
                }
                break;
        }
    }

    // A font's atlas holds the glyphs in use; when new characters appear it is rebuilt with them.
    private void PrepareFonts(IReadOnlyList<DrawCommand2D> commands)
    {
        var wanted = new Dictionary<Font, HashSet<int>>();
        foreach (var c in commands)
        {
            if (c.Kind != DrawKind2D.Text || c.Font is null || c.Text is null) continue;
            foreach (var (font, part) in c.Font.Runs(c.Text))
            {
                if (!wanted.TryGetValue(font, out var set)) wanted[font] = set = new HashSet<int>();
                foreach (var rune in part.EnumerateRunes()) set.Add(rune.Value);
            }
        }
        foreach (var (font, set) in wanted)
        {
            if (fonts.TryGetValue(font, out var have) && set.IsSubsetOf(have.codepoints)) continue;
            var all = new HashSet<int>(set);
            for (var c = 32; c < 127; c++)
                if (font.HasCharacter(c)) all.Add(c);
            if (have.codepoints is not null)
            {
                all.UnionWith(have.codepoints);
                RaylibApi.UnloadFont(have.font);
            }
            var codepoints = all.ToArray();
            var loaded = RaylibApi.LoadFontFromMemory(".ttf", font.data, FontMetrics.BaseSize, codepoints, codepoints.Length);
            RaylibApi.SetTextureFilter(loaded.Texture, Rl.TextureFilter.Bilinear);
            fonts[font] = (loaded, all);
        }
    }

    public void Capture(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot {path} could not be written: {e.Message}");
            return;
        }
        // 2D shapes wait in Raylib's batch until the frame ends; draw them before reading the screen.
        Rl.Rlgl.DrawRenderBatchActive();
        var image = RaylibApi.LoadImageFromScreen();
        try
        {
            if (!RaylibApi.ExportImage(image, path)) Debug.LogError($"Screenshot {path} could not be written.");
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    public void EndFrame() => RaylibApi.EndDrawing();

    public Texture2D? ReadPixels(RenderTexture target)
    {
        if (!targets.TryGetValue(target, out var rt)) return null;
        var image = RaylibApi.LoadImageFromTexture(rt.Texture);
        try
        {
            RaylibApi.ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color32[image.Width * image.Height];
            new ReadOnlySpan<Color32>(image.Data, pixels.Length).CopyTo(pixels);
            var texture = new Texture2D(image.Width, image.Height);
            texture.SetPixels32(pixels);
            return texture;
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    public void Release(Object resource)
    {
        switch (resource)
        {
            case Mesh m when meshes.Remove(m, out var gm):
                RaylibApi.UnloadMesh(gm.mesh);
                break;
            case Texture t and not RenderTexture when textures.Remove(t, out var gt):
                RaylibApi.UnloadTexture(gt.texture);
                break;
            case RenderTexture r when targets.Remove(r, out var gr):
                RaylibApi.UnloadRenderTexture(gr);
                break;
        }
    }

    private Rl.RenderTexture2D Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t)) return t;
        t = RaylibApi.LoadRenderTexture(rt.width, rt.height);
        targets[rt] = t;
        return t;
    }

    private Rl.Texture2D? TextureOf(Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                return Target(rt).Texture;
            case Texture2D t:
                return Upload(t, t.width, t.height, pixels => t.Pixels.CopyTo(pixels));
            case Texture2DArray a:
                // The layers stacked into one atlas, layer 0 at the bottom.
                return Upload(a, a.width, a.height * a.depth, pixels =>
                {
                    for (var layer = 0; layer < a.depth; layer++) a.Layer(layer).CopyTo(pixels[(layer * a.width * a.height)..]);
                });
            default:
                return null;
        }
    }

    private delegate void Fill(Span<Color32> pixels);

    private Rl.Texture2D Upload(Texture t, int width, int height, Fill fill)
    {
        if (textures.TryGetValue(t, out var known) && known.version == t.version) return known.texture;
        if (known.texture.Id != 0) RaylibApi.UnloadTexture(known.texture);
        var buffer = RaylibApi.MemAlloc((uint)(width * height * 4));
        fill(new Span<Color32>(buffer, width * height));
        var image = new Rl.Image { Data = buffer, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        var gpu = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        RaylibApi.SetTextureFilter(gpu, t.filterMode == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        RaylibApi.SetTextureWrap(gpu, t.wrapMode == TextureWrapMode.Repeat && t is not Texture2DArray ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        textures[t] = (gpu, t.version);
        return gpu;
    }

    // Meshes with more vertices than 16-bit indices reach are drawn unindexed.
    private Rl.Mesh Upload(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var known) && known.version == mesh.version) return known.mesh;
        if (known.mesh.VaoId != 0) RaylibApi.UnloadMesh(known.mesh);
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals.ToArray() : FlatNormals(vertices, triangles);
        var uvs = mesh.Uvs;
        var uvs2 = mesh.Uvs2;
        var colors = mesh.Colors;
        var indexed = vertices.Length <= ushort.MaxValue;
        var count = indexed ? vertices.Length : triangles.Length;
        var gm = new Rl.Mesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)RaylibApi.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)RaylibApi.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)RaylibApi.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        if (colors.Length == vertices.Length) gm.Colors = (byte*)RaylibApi.MemAlloc((uint)(count * 4));
        if (uvs2.Length == vertices.Length) gm.TexCoords2 = (float*)RaylibApi.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : triangles[i];
            var v = vertices[src];
            var n = normals[src];
            gm.Vertices[i * 3] = v.x;
            gm.Vertices[i * 3 + 1] = v.y;
            gm.Vertices[i * 3 + 2] = v.z;
            gm.Normals[i * 3] = n.x;
            gm.Normals[i * 3 + 1] = n.y;
            gm.Normals[i * 3 + 2] = n.z;
            var uv = src < uvs.Length ? uvs[src] : Vector2.zero;
            gm.TexCoords[i * 2] = uv.x;
            gm.TexCoords[i * 2 + 1] = uv.y;
            if (gm.TexCoords2 != null)
            {
                gm.TexCoords2[i * 2] = uvs2[src].x;
                gm.TexCoords2[i * 2 + 1] = uvs2[src].y;
            }
            if (gm.Colors == null) continue;
            Color32 c = colors[src];
            gm.Colors[i * 4] = c.r;
            gm.Colors[i * 4 + 1] = c.g;
            gm.Colors[i * 4 + 2] = c.b;
            gm.Colors[i * 4 + 3] = c.a;
        }
        if (indexed)
        {
            gm.Indices = (ushort*)RaylibApi.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
            for (var i = 0; i < triangles.Length; i++) gm.Indices[i] = (ushort)triangles[i];
        }
        RaylibApi.UploadMesh(&gm, false);
        meshes[mesh] = (gm, mesh.version);
        return gm;
    }

    private static Vector3[] FlatNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var face = Vector3.Cross(vertices[triangles[i + 1]] - vertices[triangles[i]], vertices[triangles[i + 2]] - vertices[triangles[i]]);
            n[triangles[i]] += face;
            n[triangles[i + 1]] += face;
            n[triangles[i + 2]] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].sqrMagnitude > 0 ? n[i].normalized : Vector3.up;
        return n;
    }

    private static System.Numerics.Vector3 Mirror(Vector3 v) => new(v.x, v.y, -v.z);

    private static Rl.Color ToRl(Color c)
    {
        Color32 b = c;
        return new Rl.Color(b.r, b.g, b.b, b.a);
    }

    private static Rl.Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);

    // Raylib's matrices are column-vector matrices stored row by row, as ours are written.
    private static System.Numerics.Matrix4x4 ToRl(Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public void Dispose()
    {
        foreach (var (m, _) in meshes.Values) RaylibApi.UnloadMesh(m);
        foreach (var (t, _) in textures.Values) RaylibApi.UnloadTexture(t);
        foreach (var t in targets.Values) RaylibApi.UnloadRenderTexture(t);
        foreach (var (f, _) in fonts.Values) RaylibApi.UnloadFont(f);
        meshes.Clear();
        textures.Clear();
        targets.Clear();
        fonts.Clear();
        RaylibApi.UnloadShader(lit);
        RaylibApi.CloseWindow();
    }
}
