namespace Engine.Rendering;

// Draws a frame through the installed backend: cameras with render targets first, then the others by depth,
// then the 2D layer, then screenshots.
public static class Graphics
{
    private static IRenderBackend? backend;

    public static IRenderBackend? Backend => backend;

    public static void Install(IRenderBackend? b) => backend = b;

    internal static void Release(Object resource) => backend?.Release(resource);

    public static void DrawFrame(IRenderBackend b)
    {
        var world = World.Current;
        world.ScreenWidth = b.Width;
        world.ScreenHeight = b.Height;
        b.BeginFrame();
        var cameras = world.Cameras.Where(c => c.isActiveAndEnabled)
            .OrderBy(c => c.targetTexture is null ? 1 : 0).ThenBy(c => c.depth).ToList();
        var owners = cameras.Any(c => c.drawOnly is not null) ? PrivateRoots(cameras) : null;
        foreach (var camera in cameras) b.DrawCamera(CameraView.Of(camera), Collect(world, camera, owners));
        b.Draw2D(world.Draw2D.Sorted());
        world.Draw2D.Clear();
        foreach (var path in world.Screenshots) b.Capture(path);
        world.Screenshots.Clear();
        b.EndFrame();
    }

    private static HashSet<Transform> PrivateRoots(List<Camera> cameras) =>
        cameras.Where(c => c.drawOnly is { } t && t).Select(c => c.drawOnly!).ToHashSet();

    // The private root an object is under, if any: only the camera that owns that root draws it.
    private static Transform? OwnerOf(Transform t, HashSet<Transform>? roots)
    {
        if (roots is null) return null;
        for (var p = t; p is not null; p = p.parent)
            if (roots.Contains(p)) return p;
        return null;
    }

    // Opaque surfaces first, then transparent ones from far to near; sorting order breaks ties.
    private static List<MeshDraw> Collect(World world, Camera camera, HashSet<Transform>? roots)
    {
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var only = camera.drawOnly is { } d && d ? d : null;
        var opaque = new List<(int order, MeshDraw d)>();
        var transparent = new List<(int order, MeshDraw d, float distance)>();
        bool Visible(Component c) =>
            (camera.cullingMask & (1 << c.gameObject.layer)) != 0 && ReferenceEquals(OwnerOf(c.transform, roots), only);
        void Add(int order, MeshDraw draw, Vector3 at)
        {
            if (draw.Material.Transparent) transparent.Add((order, draw, (at - eye).sqrMagnitude));
            else opaque.Add((order, draw));
        }
        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled || !Visible(r)) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.destroyed || mesh.vertexCount == 0) continue;
            var material = r.sharedMaterial ?? r.material;
            if (material.shader.isSky) continue;
            Add(r.sortingOrder, new MeshDraw(mesh, r.transform.localToWorldMatrix, material), r.transform.position);
        }
        foreach (var line in world.Lines)
        {
            if (!line.isActiveAndEnabled || !Visible(line)) continue;
            if (line.RibbonFor(eye, forward, camera.orthographic) is not { } ribbon) continue;
            var repeat = line.textureMode != LineTextureMode.Stretch;
            Add(line.sortingOrder, new MeshDraw(ribbon, Matrix4x4.identity, line.material, repeat), ribbon.bounds.center);
        }
        return opaque.OrderBy(x => x.order).Select(x => x.d)
            .Concat(transparent.OrderBy(x => x.order).ThenByDescending(x => x.distance).Select(x => x.d))
            .ToList();
    }
}
