/*
 * Checks scene objects that decide themselves whether to stay or go. The first background camera
 * becomes MainBackgroundCamera.Instance and survives scene loads, while a later one destroys its
 * own object. The dialogue listener runs its finish action at most once and then removes its
 * object, even if the action throws. Removal shows only after a stepped frame, so the tests step
 * the host before they check it.
 */
using Engine;

namespace App.Tests.CourseScenes;

// The shared background camera and the dialogue listener: objects that keep or remove themselves.
public sealed class CourseSceneObjectTests : IDisposable
{
    readonly AppWorld world = new();
    readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false, FrameStep = 0.02 });

    public void Dispose()
    {
        host.Dispose();
        world.Dispose();
    }

    static MainBackgroundCamera Background(string name) =>
        new GameObject(name, typeof(Camera)).AddComponent<MainBackgroundCamera>();

    [Fact]
    public void The_first_background_camera_stays_across_scene_loads_and_draws_first_in_black()
    {
        SceneManager.RegisterScene("First", _ =>
        {
            Background("Background A");
            new GameObject("Camera A").AddComponent<Camera>().depth = -5;
        });
        SceneManager.RegisterScene("Second", _ =>
        {
            Background("Background B");
            new GameObject("Camera B").AddComponent<Camera>();
        });
        SceneManager.LoadScene("First");
        host.Step(2);
        var first = MainBackgroundCamera.Instance!;
        var camera = first.GetComponent<Camera>()!;
        // Culling mask 0 draws no layer, and depth -100 lies below both scene cameras, so this
        // camera does nothing but clear the screen to black before they draw.
        Assert.Equal((CameraClearFlags.SolidColor, Color.black, 0, -100f), (camera.clearFlags, camera.backgroundColor, camera.cullingMask, camera.depth));

        SceneManager.LoadScene("Second");
        host.Step(3);

        Assert.Same(first, MainBackgroundCamera.Instance);
        Assert.True(first.gameObject);
        // Background B found an instance in place and removed itself, while Camera A went with its
        // scene. Only the first background camera crossed over.
        Assert.Null(GameObject.Find("Background B"));
        Assert.Null(GameObject.Find("Camera A"));
        // The list is in drawing order: the background with its solid colour, then Camera B, which
        // still has the Skybox clearing it was created with.
        Assert.Equal([CameraClearFlags.SolidColor, CameraClearFlags.Skybox], host.Backend.LastCameras.Select(c => c.View.ClearFlags));
        Assert.Equal(Color.black, host.Backend.LastCameras[0].View.Background);
        Assert.Empty(host.Backend.LastCameras[0].Draws);
    }

    [Fact]
    public void A_second_background_camera_in_the_same_scene_removes_its_own_object()
    {
        var first = Background("one");
        var second = Background("two");
        host.Step();

        Assert.Same(first, MainBackgroundCamera.Instance);
        // An engine object converts to false once it is destroyed, although the C# reference is
        // still there.
        Assert.False(second.gameObject);
    }

    [Fact]
    public void The_listener_runs_its_action_once_and_goes_away()
    {
        var listener = new GameObject("DialogListener").AddComponent<Tutorial_Dialog_Listener>();
        var runs = 0;
        listener.SetFinishAction(() => runs++);

        listener.OnEvent_Dialog_Finished();
        // The second call comes before any frame has passed, so the object is still there and the
        // listener itself must prevent a second run.
        listener.OnEvent_Dialog_Finished();
        host.Step();

        Assert.Equal(1, runs);
        Assert.False(listener.gameObject);
    }

    [Fact]
    public void A_listener_without_an_action_only_goes_away()
    {
        var listener = new GameObject("DialogListener").AddComponent<Tutorial_Dialog_Listener>();
        listener.OnEvent_Dialog_Finished();
        host.Step();
        Assert.False(listener.gameObject);
    }

    [Fact]
    public void A_failing_action_still_removes_the_listener()
    {
        var listener = new GameObject("DialogListener").AddComponent<Tutorial_Dialog_Listener>();
        listener.SetFinishAction(() => throw new InvalidOperationException("broken"));
        // The exception reaches the caller and is not swallowed, yet the removal has been asked
        // for and takes effect in the next step.
        Assert.Throws<InvalidOperationException>(listener.OnEvent_Dialog_Finished);
        host.Step();
        Assert.False(listener.gameObject);
    }
}
