/*
 * Opens the window, then turns camera views and 2D commands into Raylib calls. DrawCamera selects
 * the window or a render texture, limits drawing to the camera's area, paints the sky and then the
 * meshes; Draw2D runs through its commands, switching target and clip as they change. The caches
 * hold the GPU copies and are filled as drawing asks for them. Raylib's target, scissor, viewport
 * and blend mode are global state, so a method that changes them must put them back before it
 * returns.
 */
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Rendering;

// Draws into a Raylib window. Raylib is right-handed, so the left-handed world is mirrored in Z here only:
// the model matrices and the cameras are both mirrored, which leaves the picture as the engine sees it.
public sealed unsafe class RaylibBackend : IRenderBackend
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));

    private readonly MeshCache meshes = new();
    private readonly TargetCache targets = new();
    private readonly TextureCache textures;
    private readonly FontCache fonts = new();
    private readonly Rl.Shader lit;
    private readonly Rl.Shader sky;
    /// <summary>
    /// Filled once in the constructor. A sky uniform must be in that list of names before it can be
    /// set, because looking up an unknown name throws.
    /// </summary>
    private readonly Dictionary<string, int> skyLocations = new();
    private readonly int unlitLoc;
    private readonly int lightLoc;
    private readonly int tilingLoc;
    private readonly int layersLoc;
    /// <summary>
    /// One material shared by all meshes: DrawMesh overwrites its colour and texture before each
    /// draw, so nothing may rely on values left from an earlier one.
    /// </summary>
    private Rl.Material material;

    /// <summary>
    /// The order matters: flags take effect only if set before InitWindow, and shaders, uniform
    /// locations and the default material need the graphics context that the window brings.
    /// </summary>
    public RaylibBackend(int width, int height, string title)
    {
        RaylibLog.Quiet();
        RaylibApi.SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.Msaa4xHint);
        using (DisplayHold.Acquire()) RaylibApi.InitWindow(width, height, title);
        if (!RaylibApi.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        RaylibApi.SetWindowMinSize(320, 240);
        // Raylib closes on Escape by default; without an exit key that key is free for the
        // program.
        RaylibApi.SetExitKey(Rl.KeyboardKey.Null);
        textures = new TextureCache(targets);
        lit = RaylibApi.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // A null vertex shader makes Raylib use its default one.
        sky = RaylibApi.LoadShaderFromMemory(null, Shaders.SkyFragment);
        foreach (var name in new[] { "camForward", "camRight", "camUp", "gradient", "horizonColor", "groundColor" })
            skyLocations[name] = RaylibApi.GetShaderLocation(sky, name);
        unlitLoc = RaylibApi.GetShaderLocation(lit, "unlit");
        lightLoc = RaylibApi.GetShaderLocation(lit, "lightDir");
        tilingLoc = RaylibApi.GetShaderLocation(lit, "tiling");
        layersLoc = RaylibApi.GetShaderLocation(lit, "layers");
        material = RaylibApi.LoadMaterialDefault();
        material.Shader = lit;
        // The engine's light comes from above, slightly from the front left.
        var light = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.4f, -1f, -0.6f));
        // Uniform values stay with the shader program, so the light is set once and not per frame.
        RaylibApi.SetShaderValue(lit, lightLoc, light, Rl.ShaderUniformDataType.Vec3);
    }

    public int Width => RaylibApi.GetScreenWidth();
    public int Height => RaylibApi.GetScreenHeight();
    /// <summary>
    /// Raylib refreshes this when it polls events, which happens in EndFrame.
    /// </summary>
    public bool CloseRequested => RaylibApi.WindowShouldClose();

    // As if the user dragged the window's border (tests of layout on resize).
    public void SetWindowSize(int width, int height) => RaylibApi.SetWindowSize(width, height);

    public void BeginFrame()
    {
        RaylibApi.BeginDrawing();
        // Black is what remains visible wherever no camera draws.
        RaylibApi.ClearBackground(Rl.Color.Black);
    }

    public void DrawCamera(in CameraView view, IReadOnlyList<MeshDraw> draws)
    {
        // No target means the window. The texture has to be bound before the clear, the sky and
        // the meshes, or they would land in the window.
        var target = view.Target is null ? (Rl.RenderTexture2D?)null : targets.Get(view.Target);
        if (target is { } t) RaylibApi.BeginTextureMode(t);
        var (fullWidth, fullHeight) = view.Target is { } rt ? (rt.width, rt.height) : (Width, Height);
        var area = PixelArea(view.Viewport, fullWidth, fullHeight);
        var partial = area != (0, 0, fullWidth, fullHeight);
        // A camera with a smaller rect clears and draws only there; the rest keeps what is under it.
        if (partial)
        {
            // The area counts y from the bottom, as Viewport does, but the scissor counts from the
            // top. In a 600 pixel high view, the lower half has y 0 and height 300, so its scissor
            // starts at 600 - 0 - 300 = 300.
            RaylibApi.BeginScissorMode(area.x, fullHeight - area.y - area.height, area.width, area.height);
            Rl.Rlgl.Viewport(area.x, area.y, area.width, area.height);
        }
        if (view.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) RaylibApi.ClearBackground(ToRl(view.Background));
        if (view.Sky is { } skyMaterial) DrawSky(view, skyMaterial, fullWidth, fullHeight, area.width / (float)Math.Max(1, area.height));
        // BeginMode3D builds its projection from these planes, so they must be set first.
        Rl.Rlgl.SetClipPlanes(view.Near, view.Far);
        var forward = view.Rotation * Vector3.forward;
        var up = view.Rotation * Vector3.up;
        // Raylib wants a point to look at, not a direction, hence position plus forward. For an
        // orthographic camera FovY is the full height of the view in world units, so a half height
        // of 5 becomes 10.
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
        // With culling off both sides of a triangle are drawn, so neither its winding nor the
        // mirroring in Z can hide it.
        Rl.Rlgl.DisableBackfaceCulling();
        foreach (var draw in draws) DrawMesh(draw);
        RaylibApi.EndMode3D();
        // Gives the full area back, or the next camera and the 2D layer would be squeezed into
        // this camera's rectangle.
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
        // Rounds the edges and takes the width as their difference, so neighbouring cameras meet
        // without gap or overlap. At 801 pixels, halves split at 400.5, which rounds to 400: the
        // left one is 400 wide and the right one 401.
        var x = (int)MathF.Round(viewport.x * width);
        var y = (int)MathF.Round(viewport.y * height);
        return (x, y, (int)MathF.Round(viewport.xMax * width) - x, (int)MathF.Round(viewport.yMax * height) - y);
    }

    /// <summary>
    /// Replaces the projection that BeginMode3D has set, so it must run after that call and before
    /// the meshes. Here top is half the view's height at the near plane: a 60 degree field of view
    /// with near 0.1 gives 0.1 * tan(30°), about 0.058, and an aspect of 2 makes the half width
    /// about 0.115.
    /// </summary>
    private static void Project(in CameraView view, double aspect)
    {
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        // Ortho and Frustum multiply into the current matrix, so it has to start as the identity.
        Rl.Rlgl.LoadIdentity();
        double near = view.Near, far = view.Far;
        var top = view.Orthographic ? view.OrthographicSize : near * Math.Tan(view.FieldOfView * 0.5 * Math.PI / 180.0);
        if (view.Orthographic) Rl.Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        else Rl.Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        // Later matrix calls expect the model-view matrix to be the current one.
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
    }

    // The sky fills the view before anything else, without touching depth; its directions follow the camera.
    private void DrawSky(in CameraView view, Material m, int fullWidth, int fullHeight, float aspect)
    {
        // Half the view's height at distance 1; right and up are scaled by it so that they reach
        // the edges of the view. With 90 degrees and an aspect of 2, up has length 1 and right
        // length 2. An orthographic camera has no angle to use, so 60 degrees is taken.
        var tanY = MathF.Tan((view.Orthographic ? 60f : view.FieldOfView) * 0.5f * Mathf.Deg2Rad);
        var forward = view.Rotation * Vector3.forward;
        var right = view.Rotation * Vector3.right * (tanY * aspect);
        var up = view.Rotation * Vector3.up * tanY;
        var gradient = m.shader.kind == ShaderKind.SkyGradient;
        var top = m.color;
        // A material without its own horizon or ground colour gets one derived from its main
        // colour, blended towards white or black.
        var horizon = m.HasProperty("_HorizonColor") ? m.GetColor("_HorizonColor") : Color.Lerp(top, Color.white, 0.6f);
        var ground = m.HasProperty("_GroundColor") ? m.GetColor("_GroundColor") : Color.Lerp(top, Color.black, 0.5f);
        SetSky("camForward", forward);
        SetSky("camRight", right);
        SetSky("camUp", up);
        RaylibApi.SetShaderValue(sky, skyLocations["gradient"], gradient ? 1f : 0f, Rl.ShaderUniformDataType.Float);
        RaylibApi.SetShaderValue(sky, skyLocations["horizonColor"], new System.Numerics.Vector4(horizon.r, horizon.g, horizon.b, 1f), Rl.ShaderUniformDataType.Vec4);
        RaylibApi.SetShaderValue(sky, skyLocations["groundColor"], new System.Numerics.Vector4(ground.r, ground.g, ground.b, 1f), Rl.ShaderUniformDataType.Vec4);
        // A gradient sky needs no picture, and a missing, destroyed or unavailable texture must
        // not stop the draw, so these cases use plain white.
        var texture = !gradient && m.mainTexture is { destroyed: false } t ? textures.Get(t) ?? WhiteTexture : WhiteTexture;
        RaylibApi.BeginShaderMode(sky);
        // The rectangle spans the full target even for a partial camera: the 2D projection still
        // covers the full size, and the reduced viewport shrinks the result to the camera's area.
        RaylibApi.DrawTexturePro(texture, new Rl.Rectangle(0, 0, texture.Width, texture.Height),
            new Rl.Rectangle(0, 0, fullWidth, fullHeight), System.Numerics.Vector2.Zero, 0f, ToRl(gradient ? top : m.color));
        RaylibApi.EndShaderMode();
    }

    private void SetSky(string name, Vector3 v) =>
        RaylibApi.SetShaderValue(sky, skyLocations[name], new System.Numerics.Vector3(v.x, v.y, v.z), Rl.ShaderUniformDataType.Vec3);

    /// <summary>
    /// Describes Raylib's built-in white pixel, which leaves the tint colour unchanged. Raylib owns
    /// that texture, so it must not be unloaded here.
    /// </summary>
    private static Rl.Texture2D WhiteTexture =>
        new() { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };

    private void DrawMesh(MeshDraw draw)
    {
        var mesh = meshes.Get(draw.Mesh);
        var m = draw.Material;
        // Stays null for a missing or destroyed texture, and the mesh then shows its plain colour.
        var texture = m.mainTexture is { } tex && !tex.destroyed ? textures.Get(tex) : null;
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = ToRl(m.color);
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = texture ?? WhiteTexture;
        RaylibApi.SetShaderValue(lit, unlitLoc, m.shader.kind == ShaderKind.Lit ? 0f : 1f, Rl.ShaderUniformDataType.Float);
        // Zero layers stands for an ordinary texture; the count is passed only when the array
        // texture really has a GPU copy.
        RaylibApi.SetShaderValue(lit, layersLoc, m.mainTexture is Texture2DArray array && texture is not null ? (float)array.depth : 0f, Rl.ShaderUniformDataType.Float);
        // Packs the scale into x and y and the offset into z and w.
        var tiling = new Vector4(m.mainTextureScale.x, m.mainTextureScale.y, m.mainTextureOffset.x, m.mainTextureOffset.y);
        RaylibApi.SetShaderValue(lit, tilingLoc, new System.Numerics.Vector4(tiling.x, tiling.y, tiling.z, tiling.w), Rl.ShaderUniformDataType.Vec4);
        // A ribbon's texture repeats along it whatever the texture's own wrap mode says.
        var rewrap = draw.RepeatTexture && texture is not null && m.mainTexture!.wrapMode != TextureWrapMode.Repeat;
        // The wrap mode belongs to the GPU texture, which other draws may share, so Repeat is
        // switched on just around this draw.
        if (rewrap) RaylibApi.SetTextureWrap(texture!.Value, Rl.TextureWrap.Repeat);
        // The mirror stands on the left, so it acts after the model matrix, in world space: a mesh
        // placed at (1, 2, 3) is drawn at (1, 2, -3).
        RaylibApi.DrawMesh(mesh, material, ToRl(MirrorZ * draw.Model));
        if (rewrap) RaylibApi.SetTextureWrap(texture!.Value, Rl.TextureWrap.Clamp);
    }

    /// <summary>
    /// Commands are drawn in list order, later ones on top. A render texture is cleared whenever
    /// the list switches to it, so its commands must stand together: with A, window, A the second
    /// switch wipes what the first drew.
    /// </summary>
    public void Draw2D(IReadOnlyList<DrawCommand2D> commands)
    {
        fonts.Prepare(commands);
        Rect? clip = null;
        RenderTexture? target = null;
        foreach (var c in commands)
        {
            if (!ReferenceEquals(c.Target, target))
            {
                // A scissor applies to the target it was opened on, so it is closed before the
                // switch. Resetting clip to null makes the check below open it again for the new
                // target.
                if (clip is not null) RaylibApi.EndScissorMode();
                clip = null;
                if (target is not null) EndTarget(target);
                target = c.Target;
                if (target is not null)
                {
                    RaylibApi.BeginTextureMode(targets.Get(target));
                    // Starts fully transparent, so that areas without a shape stay see-through
                    // when the target is drawn elsewhere.
                    RaylibApi.ClearBackground(new Rl.Color(0, 0, 0, 0));
                    if (target.premultipliedAlpha) BeginComposing();
                }
            }
            // Scissor calls are made only when the clip changes, so a run of commands with the
            // same clip shares one.
            if (c.Clip != clip)
            {
                if (clip is not null) RaylibApi.EndScissorMode();
                clip = c.Clip;
                if (clip is { } r) RaylibApi.BeginScissorMode((int)r.x, (int)r.y, (int)r.width, (int)r.height);
            }
            Draw(c);
        }
        // Leaves no scissor open and the window as the current target, whatever the last command
        // used.
        if (clip is not null) RaylibApi.EndScissorMode();
        if (target is not null) EndTarget(target);
    }

    // Colour blends as on the screen; coverage adds up as "over" does, so the target can be drawn premultiplied.
    private static void BeginComposing()
    {
        // Alpha uses its own factors: a half-covering shape over half coverage gives 0.5 + 0.5 *
        // 0.5 = 0.75, where ordinary blending would give 0.5 * 0.5 + 0.5 * 0.5 = 0.5. The factors
        // must be set before the blend mode that applies them.
        Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RaylibApi.BeginBlendMode(Rl.BlendMode.CustomSeparate);
    }

    private static void EndTarget(RenderTexture target)
    {
        // The blend mode ends first, while the shapes still belong to this target.
        if (target.premultipliedAlpha) RaylibApi.EndBlendMode();
        RaylibApi.EndTextureMode();
    }

    /// <summary>
    /// These are OpenGL's own enum values, which Raylib's low-level layer passes on unchanged.
    /// </summary>
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private void Draw(DrawCommand2D c)
    {
        var rect = ToRl(c.Rect);
        // Raylib takes roundness as the radius relative to half the shorter side. A 100x40
        // rectangle with radius 10 gives 10 * 2 / 40 = 0.5, and radius 30 is capped at 1. The
        // inner minimum of 1 keeps an empty rectangle from dividing by zero.
        var roundness = c.CornerRadius <= 0f ? 0f : Math.Min(1f, c.CornerRadius * 2f / Math.Max(1f, Math.Min(c.Rect.width, c.Rect.height)));
        // A command that matches no case, such as text without a font or a destroyed texture,
        // draws nothing.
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
                // A 100x40 outline of width 2 and radius 10 becomes a 96x36 rectangle with radius
                // 8, so the stroke's outer edge falls on the requested one.
                var inner = new Rl.Rectangle(c.Rect.x + w, c.Rect.y + w, Math.Max(0f, c.Rect.width - 2f * w), Math.Max(0f, c.Rect.height - 2f * w));
                var innerRadius = Math.Max(0f, c.CornerRadius - w);
                var innerRoundness = Math.Min(1f, innerRadius * 2f / Math.Max(1f, Math.Min(inner.Width, inner.Height)));
                RaylibApi.DrawRectangleRoundedLinesEx(inner, innerRoundness, 8, w, ToRl(c.Color));
                break;
            case DrawKind2D.Outline:
                RaylibApi.DrawRectangleLinesEx(rect, c.LineWidth, ToRl(c.Color));
                break;
            case DrawKind2D.Ellipse:
                // Raylib takes the centre in whole pixels, so fractions are dropped there, while
                // the radii keep theirs.
                RaylibApi.DrawEllipse((int)(c.Rect.x + c.Rect.width / 2f), (int)(c.Rect.y + c.Rect.height / 2f), c.Rect.width / 2f, c.Rect.height / 2f, ToRl(c.Color));
                break;
            case DrawKind2D.Texture when c.Texture is { destroyed: false } t:
                if (textures.Get(t) is not { } tx) break;
                // Textures keep the bottom row first: a negative source height draws them upright.
                var source = new Rl.Rectangle(c.Uv.x * tx.Width, c.Uv.y * tx.Height, c.Uv.width * tx.Width, -c.Uv.height * tx.Height);
                var premultiplied = t is RenderTexture { premultipliedAlpha: true };
                if (premultiplied) RaylibApi.BeginBlendMode(Rl.BlendMode.AlphaPremultiply);
                // Premultiplied blending adds the colour without multiplying it by alpha, so the
                // tint must carry its alpha already: white at 0.5 becomes (0.5, 0.5, 0.5, 0.5).
                var tint = premultiplied ? new Color(c.Color.r * c.Color.a, c.Color.g * c.Color.a, c.Color.b * c.Color.a, c.Color.a) : c.Color;
                RaylibApi.DrawTexturePro(tx, source, rect, System.Numerics.Vector2.Zero, c.Rotation, ToRl(tint));
                if (!premultiplied) break;
                RaylibApi.EndBlendMode();
                // EndBlendMode returns to Raylib's default, not to the mode before, so composing
                // has to be started again inside a premultiplied target.
                if (c.Target is { premultipliedAlpha: true }) BeginComposing();
                break;
            case DrawKind2D.Text when c.Font is not null && c.Text is not null:
                var x = c.Rect.x;
                // The text is split into runs by font, and x moves on by the measured width of a
                // run so that the next one follows it.
                foreach (var (font, part) in c.Font.Runs(c.Text))
                {
                    RaylibApi.DrawTextEx(fonts[font], part, new System.Numerics.Vector2(x, c.Rect.y), c.Size, 0f, ToRl(c.Color));
                    x += FontMetrics.Measure(font, part, c.Size).x;
                }
                break;
        }
    }

    /// <summary>
    /// Must be called before EndFrame, while the drawn frame can still be read. Failures to create
    /// the folder or write the picture are logged and the frame goes on.
    /// </summary>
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

    /// <summary>
    /// Uses TryGet, so asking for pixels does not create a target that was never drawn. The result
    /// is a new texture on each call.
    /// </summary>
    public Texture2D? ReadPixels(RenderTexture target)
    {
        if (!targets.TryGet(target, out var rt)) return null;
        var image = RaylibApi.LoadImageFromTexture(rt.Texture);
        try
        {
            RaylibApi.ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color32[image.Width * image.Height];
            // Needs four bytes a pixel in the order r, g, b, a, hence the conversion above. Rows
            // are not flipped, because a render texture already holds its bottom row first.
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
            case Mesh m:
                meshes.Release(m);
                break;
            // Tested before Texture, so that render textures go to the target cache and not to the
            // texture cache.
            case RenderTexture r:
                targets.Release(r);
                break;
            case Texture t:
                textures.Release(t);
                break;
        }
    }

    /// <summary>
    /// Does for points and directions what MirrorZ does for the model matrices; the two must agree,
    /// or cameras and meshes would end up in different worlds.
    /// </summary>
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

    /// <summary>
    /// CloseWindow destroys the graphics context, so the caches and shaders have to be freed before
    /// it.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        targets.Dispose();
        fonts.Dispose();
        RaylibApi.UnloadShader(lit);
        RaylibApi.UnloadShader(sky);
        RaylibApi.CloseWindow();
    }
}
