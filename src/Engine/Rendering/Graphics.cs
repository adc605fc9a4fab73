/*
 * Turns the world's cameras, renderers and lines into calls on a backend. DrawFrame sorts the
 * enabled cameras, gathers the private roots and has Collect fill one draw list per camera before
 * the 2D layer and captures follow. It draws on the backend passed to it, while the installed one
 * serves Release and readers of Backend. The working lists are static and reused, so only one
 * DrawFrame may run at a time.
 */
namespace Engine.Rendering;

// Draws a frame through the installed backend: cameras with render targets first, then the others by depth,
// then the 2D layer, then screenshots.
public static class Graphics
{
    private static IRenderBackend? backend;

    public static IRenderBackend? Backend => backend;

    public static void Install(IRenderBackend? b) => backend = b;

    internal static void Release(Object resource) => backend?.Release(resource);

    // Reused from frame to frame: a frame's lists would otherwise be garbage a frame for every camera and mesh.
    private static readonly List<Camera> cameras = new();
    private static readonly List<List<MeshDraw>> drawLists = new();
    private static readonly List<(int Order, int Index, MeshDraw Draw)> opaque = new();
    private static readonly List<(int Order, int Index, MeshDraw Draw, float Distance)> transparent = new();
    private static readonly HashSet<Transform> privateRoots = new();

    // The order of submission breaks the remaining ties, so the sort keeps what a stable one would.
    private static readonly Comparison<Camera> byCameraOrder = (a, b) =>
    {
        // Cameras with a target get 0 and so come first, which lets the screen cameras show
        // textures drawn in the same frame.
        var c = (a.targetTexture is null ? 1 : 0).CompareTo(b.targetTexture is null ? 1 : 0);
        return c != 0 ? c : a.depth.CompareTo(b.depth);
    };
    private static readonly Comparison<(int Order, int Index, MeshDraw Draw)> byOrder = (a, b) =>
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };
    private static readonly Comparison<(int Order, int Index, MeshDraw Draw, float Distance)> byOrderFarFirst = (a, b) =>
    {
        // Sorting order decides before distance: a surface of order 0 at distance 1 is drawn
        // before one of order 1 at distance 100. Within one order the swapped operands put the
        // farthest first.
        var c = a.Order.CompareTo(b.Order);
        if (c == 0) c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    public static void DrawFrame(IRenderBackend b)
    {
        var world = World.Current;
        world.ScreenWidth = b.Width;
        world.ScreenHeight = b.Height;
        b.BeginFrame();
        cameras.Clear();
        foreach (var c in world.Cameras)
            if (c.isActiveAndEnabled) cameras.Add(c);
        StableSort(cameras, byCameraOrder);
        var owners = PrivateRoots(cameras);
        for (var i = 0; i < cameras.Count; i++)
        {
            // Each camera position has its own list, so filling one for a later camera does not
            // overwrite what the backend was given for an earlier one.
            if (drawLists.Count == i) drawLists.Add(new List<MeshDraw>());
            var camera = cameras[i];
            b.DrawCamera(CameraView.Of(camera), Collect(world, camera, owners, drawLists[i]));
        }
        b.Draw2D(world.Draw2D.Sorted());
        // Draw commands last for one frame and must be issued again for the next.
        world.Draw2D.Clear();
        // Captures come after the cameras and the 2D layer, so that both have been drawn by then.
        foreach (var path in world.Screenshots) b.Capture(path);
        world.Screenshots.Clear();
        b.EndFrame();
    }

    // Cameras are few: an insertion sort keeps equal ones in the order they were made.
    private static void StableSort(List<Camera> list, Comparison<Camera> compare)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            for (; j >= 0 && compare(list[j], item) > 0; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    private static HashSet<Transform>? PrivateRoots(List<Camera> list)
    {
        privateRoots.Clear();
        foreach (var c in list)
            if (c.drawOnly is { } t && t) privateRoots.Add(t);
        // Null tells OwnerOf to skip the walk up the parents when no camera has a private root.
        // The set is shared and refilled each frame, so it must not be kept.
        return list.Exists(c => c.drawOnly is not null) ? privateRoots : null;
    }

    // The private root an object is under, if any: only the camera that owns that root draws it.
    private static Transform? OwnerOf(Transform t, HashSet<Transform>? roots)
    {
        if (roots is null) return null;
        // The walk starts at the object itself and goes up, so with nested private roots the
        // nearest one owns the object.
        for (var p = t; p is not null; p = p.parent)
            if (roots.Contains(p)) return p;
        return null;
    }

    /// <summary>
    /// An object must be on a layer of the camera's mask and have exactly the owner the camera
    /// draws for. For a camera without a private root that owner is null, so it passes over
    /// everything under such a root.
    /// </summary>
    private static bool Visible(Camera camera, Component c, HashSet<Transform>? roots, Transform? only) =>
        (camera.cullingMask & (1 << c.gameObject.layer)) != 0 && ReferenceEquals(OwnerOf(c.transform, roots), only);

    // Opaque surfaces first, then transparent ones from far to near; sorting order breaks ties.
    private static List<MeshDraw> Collect(World world, Camera camera, HashSet<Transform>? roots, List<MeshDraw> draws)
    {
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        // A private root that fails its own truth test counts as none, and the camera then draws
        // the unowned objects.
        var only = camera.drawOnly is { } d && d ? d : null;
        opaque.Clear();
        transparent.Clear();
        var index = 0;
        void Add(int order, MeshDraw draw, Vector3 at)
        {
            // Squared distance sorts the same as distance and saves a square root. The index runs
            // on across both lists, recording the order of submission for ties.
            if (draw.Material.Transparent) transparent.Add((order, index++, draw, (at - eye).sqrMagnitude));
            else opaque.Add((order, index++, draw));
        }
        foreach (var r in world.Renderers)
        {
            if (!r.isActiveAndEnabled || !Visible(camera, r, roots, only)) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.destroyed || mesh.vertexCount == 0) continue;
            var material = r.sharedMaterial ?? r.material;
            // Sky materials reach the backend through CameraView, so a mesh that has one is not
            // drawn as a surface.
            if (material.shader.isSky) continue;
            var transform = r.transform;
            Add(r.sortingOrder, new MeshDraw(mesh, transform.localToWorldMatrix, material), transform.position);
        }
        foreach (var line in world.Lines)
        {
            if (!line.isActiveAndEnabled || !Visible(camera, line, roots, only)) continue;
            // The ribbon is built from this camera's eye and direction, so it is asked for again
            // for each camera; null means there is nothing to draw.
            if (line.RibbonFor(eye, forward, camera.orthographic) is not { } ribbon) continue;
            var repeat = line.textureMode != LineTextureMode.Stretch;
            // The ribbon is drawn with an identity matrix, so its bounds centre, not the line's
            // transform, serves as the position for depth sorting.
            Add(line.sortingOrder, new MeshDraw(ribbon, Matrix4x4.identity, line.material, repeat), ribbon.bounds.center);
        }
        opaque.Sort(byOrder);
        transparent.Sort(byOrderFarFirst);
        draws.Clear();
        foreach (var o in opaque) draws.Add(o.Draw);
        foreach (var t in transparent) draws.Add(t.Draw);
        return draws;
    }
}
