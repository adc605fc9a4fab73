/*
 * Checks which sky each camera view carries, the order in which cameras draw, and how both behave
 * across scene loads. Each test sets up cameras and RenderSettings, steps the host, and reads the
 * views and draws that the backend recorded for the last frame. Changes to the sky or to a camera
 * show in those records only after a further Step, so every change is followed by one before it is
 * checked there.
 */
using Engine;

namespace Engine.Tests.Rendering;

public sealed class SkyAndCameraTests : IDisposable
{
    private readonly HeadlessHost host = Hosts.Fixed();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Depth decides the drawing order among cameras, lowest first; cameras made without one share
    /// depth 0.
    /// </summary>
    private static Camera NewCamera(string name, float depth = 0)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }

    [Fact]
    public void A_camera_draws_the_scenes_sky_behind_everything_and_a_swap_shows_on_the_next_frame()
    {
        var camera = NewCamera("main");
        host.Step();
        Assert.Null(host.Backend.LastCameras.Single().View.Sky);

        var dawn = new Material(Shader.Find("Skybox/Gradient")!) { name = "dawn" };
        RenderSettings.skybox = dawn;
        host.Step();
        Assert.Same(dawn, host.Backend.LastCameras.Single().View.Sky);

        var night = new Material(Shader.Find("Skybox/Panoramic")!) { name = "night", mainTexture = new Texture2D(4, 2) };
        RenderSettings.skybox = night;
        host.Step();
        Assert.Same(night, host.Backend.LastCameras.Single().View.Sky);

        // RenderSettings still holds the night sky here. The clear flag of the camera alone takes
        // it out of the view.
        camera.clearFlags = CameraClearFlags.SolidColor;
        host.Step();
        Assert.Null(host.Backend.LastCameras.Single().View.Sky);
    }

    [Fact]
    public void A_sky_belongs_to_its_scene_and_a_destroyed_material_shows_no_sky()
    {
        SceneManager.RegisterScene("Next", _ => NewCamera("next"));
        RenderSettings.skybox = new Material(Shader.Find("Skybox/Gradient")!);
        SceneManager.LoadScene("Next");
        // The load lands at the end of the first frame, so the second step is the first full frame
        // in the new scene.
        host.Step(2);
        // The sky was set while the old scene was active, and the new scene starts without one.
        Assert.Null(RenderSettings.skybox);
        var m = new Material(Shader.Find("Skybox/Gradient")!);
        RenderSettings.skybox = m;
        Object.Destroy(m);
        // Destruction takes effect during the step; after it the setting reads as null instead of
        // returning the dead material.
        host.Step();
        Assert.Null(RenderSettings.skybox);
    }

    [Fact]
    public void A_non_sky_material_as_sky_is_a_warning()
    {
        using var log = new LogCapture();
        // The warning is raised by the assignment itself, so no frame is stepped.
        RenderSettings.skybox = new Material();
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("not a sky shader", StringComparison.Ordinal));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_after_those_with_targets_and_a_far_clip_of_100000_reaches_far_objects()
    {
        var front = NewCamera("front", depth: 2);
        var back = NewCamera("back", depth: -100);
        // An empty mask sees no layer. The camera still gets its own view, but with no draws in
        // it.
        back.cullingMask = 0;
        back.transform.position = new Vector3(0, 0, -7);
        var preview = NewCamera("preview", depth: 5);
        preview.targetTexture = new RenderTexture(8, 8);
        front.farClipPlane = 100000;
        // Pitched by 90 degrees, the camera looks straight down from y = 100000, so the centre of
        // the sphere at the origin lies exactly at the far clip distance.
        front.transform.position = new Vector3(0, 100000, 0);
        front.transform.eulerAngles = new Vector3(90, 0, 0);
        GameObject.CreatePrimitive(PrimitiveType.Sphere);
        host.Step();
        var views = host.Backend.LastCameras;
        // The preview has the highest depth, 5, but comes first because it draws into a texture,
        // here 8 wide. The two screen cameras follow by depth, -100 then 2, and their missing
        // target is mapped to 0.
        Assert.Equal([8, 0, 0], views.Select(v => v.View.Target?.width ?? 0));
        Assert.Equal(3, views.Count);
        Assert.Equal(new Vector3(0, 0, -7), views[1].View.Position);
        Assert.Empty(views[1].Draws);
        Assert.Equal(100000f, views[2].View.Far);
        Assert.Single(views[2].Draws);
    }

    [Fact]
    public void A_camera_kept_across_scene_loads_goes_on_drawing_in_the_next_scene()
    {
        // The low depth puts this camera before the one in the next scene, so its view is at index
        // 0 below.
        var kept = NewCamera("background", depth: -100);
        kept.transform.position = new Vector3(0, 0, -9);
        Object.DontDestroyOnLoad(kept.gameObject);
        NewCamera("scene");
        SceneManager.RegisterScene("Next", _ => NewCamera("next"));
        SceneManager.LoadScene("Next");
        host.Step(2);
        // An engine object converts to false once destroyed, so this checks survival and not
        // merely that the reference is set.
        Assert.True(kept);
        Assert.Equal(2, host.Backend.LastCameras.Count);
        Assert.Equal(new Vector3(0, 0, -9), host.Backend.LastCameras[0].View.Position);
        Assert.DoesNotContain(Camera.allCameras, c => c.name == "scene");
    }

    [Fact]
    public void A_camera_that_draws_only_a_subtree_is_the_only_one_that_draws_it()
    {
        NewCamera("main");
        var holder = new GameObject("holder");
        var preview = NewCamera("preview");
        preview.transform.SetParent(holder.transform, false);
        // The cube is parented under the holder and the sphere is not. The preview must therefore
        // draw only the cube, and the main camera, which has no such limit, must leave the cube
        // out and draw only the sphere.
        preview.drawOnly = holder.transform;
        var model = GameObject.CreatePrimitive(PrimitiveType.Cube);
        model.transform.SetParent(holder.transform, false);
        GameObject.CreatePrimitive(PrimitiveType.Sphere);
        host.Step();
        // Single fails if either camera draws both meshes or none. The two cameras have equal
        // depth, so the check that follows looks for the cube's mesh without relying on their
        // order.
        var meshes = host.Backend.LastCameras.Select(c => c.Draws.Single().Mesh).ToArray();
        Assert.Equal(2, meshes.Length);
        Assert.Single(meshes, m => ReferenceEquals(m, model.GetComponent<MeshFilter>()!.sharedMesh));
    }
}
