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
        foreach (var camera in cameras) b.DrawCamera(CameraView.Of(camera), Collect(world, camera));
        b.Draw2D(world.Draw2D.Sorted());
        world.Draw2D.Clear();
        foreach (var path in world.Screenshots) b.Capture(path);
        world.Screenshots.Clear();
        b.EndFrame();
    }

    // Opaque surfaces first, then transparent ones from far to near; sorting order breaks ties.
    private static List<MeshDraw> Collect(World world, Camera camera)
    {
        var eye = camera.transform.position;
        var opaque = new List<(MeshRenderer r, MeshDraw d)>();
        var transparent = new List<(MeshRenderer r, MeshDraw d, float distance)>();
        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.destroyed || mesh.vertexCount == 0) continue;
            var material = r.sharedMaterial ?? r.material;
            var draw = new MeshDraw(mesh, r.transform.localToWorldMatrix, material);
            if (material.Transparent) transparent.Add((r, draw, (r.transform.position - eye).sqrMagnitude));
            else opaque.Add((r, draw));
        }
        return opaque.OrderBy(x => x.r.sortingOrder).Select(x => x.d)
            .Concat(transparent.OrderBy(x => x.r.sortingOrder).ThenByDescending(x => x.distance).Select(x => x.d))
            .ToList();
    }
}
