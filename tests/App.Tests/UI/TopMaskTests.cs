/*
 * Checks TopMask in a headless engine: where it sits against the main camera, whether it takes ray
 * casts while shown, and whether it outlives a scene load or its own destruction. The tests get
 * the mask through GetInstance and step the host before reading what depends on a frame, such as
 * its position. The test runner makes a new object per test, so no host is shared between them.
 */
using Engine;

namespace App.Tests.UI;

public sealed class TopMaskTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });

    public void Dispose() => host.Dispose();

    private static Camera MainCamera(Vector3 position)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = position;
        return camera;
    }

    [Fact]
    public void A_shown_mask_sits_before_the_camera_and_catches_ray_casts_at_the_scene()
    {
        var camera = MainCamera(new Vector3(3, 2, -10));
        var target = GameObject.CreatePrimitive(PrimitiveType.Cube);
        target.transform.position = new Vector3(3, 2, 0);
        var mask = TopMask.GetInstance();
        mask.Show();
        host.Step();

        Assert.Equal("TopMask", mask.gameObject.name);
        // The camera looks along +z from z = -10 and the mask sits one unit ahead at -9, nearer
        // than the cube at 0, so the ray meets the mask first.
        Assert.Equal(new Vector3(3, 2, -9), mask.transform.position);
        Assert.Equal(100, mask.transform.localScale.x, 3);
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector3(640, 360, 0)), out var hit));
        Assert.Same(mask.gameObject, hit.collider!.gameObject);

        mask.Hide();
        host.Step();
        // The same ray now has to pass the hidden mask and reach the cube behind it.
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector3(640, 360, 0)), out hit));
        Assert.Same(target, hit.collider!.gameObject);
        Assert.False(mask.IsMasking);
    }

    [Fact]
    public void The_mask_follows_the_camera_and_survives_scene_loads()
    {
        var camera = MainCamera(Vector3.zero);
        var mask = TopMask.GetInstance();
        host.Step();
        SceneManager.RegisterScene("Next", _ => MainCamera(new Vector3(0, 5, 0)));

        SceneManager.LoadScene("Next");
        host.Step(2);

        Assert.True(mask);
        Assert.Same(mask, TopMask.GetInstance());
        // The new scene's camera is at (0, 5, 0), so one unit ahead is (0, 5, 1): the mask has
        // moved from the old camera to the new one.
        Assert.Equal(new Vector3(0, 5, 1), mask.transform.position);
        // A destroyed engine object converts to false; the old camera went with its scene while
        // the mask stayed.
        Assert.False(camera);
    }

    [Fact]
    public void Get_instance_after_destroy_instance_makes_a_new_mask()
    {
        var first = TopMask.GetInstance();
        first.DestroyInstance();
        host.Step();

        var second = TopMask.GetInstance();

        Assert.NotSame(first, second);
        Assert.True(second);
    }
}
