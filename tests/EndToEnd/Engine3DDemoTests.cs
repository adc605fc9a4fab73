/*
 * Runs the demo without a window in steps of 0.1 seconds and looks its objects up by name, before
 * and after five simulated seconds, when the sky with clouds gives way to one with stars.
 */
using Desktop;
using Engine;
using Engine.Animation;

namespace EndToEnd;

// The engine3d demo builds its planet, ring, animal, sky and preview panel, and they move as frames pass.
public sealed class Engine3DDemoTests
{
    [Fact]
    public void The_engine3d_demo_shows_its_pieces_and_changes_sky_after_five_seconds()
    {
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false, FrameStep = 0.1 });
        using var demo = Demos.Create("engine3d");
        demo.Boot();
        host.Step(3);

        Assert.Equal(121, GameObject.Find("orbit")!.GetComponent<LineRenderer>()!.positionCount);
        var sheep = GameObject.Find("Animal")!.GetComponent<Animator>()!;
        // Either state is accepted, so the test does not depend on which one the animal is in
        // after three frames.
        Assert.True(sheep.IsInState("walk") || sheep.IsInState("idle"));
        var daySky = RenderSettings.skybox;
        Assert.Equal("Skybox/Gradient", daySky!.shader.name);
        Assert.NotNull(GameObject.Find("Clouds"));
        Assert.Contains(host.Backend.LastCameras, v => v.View.Target is not null && v.Draws.Count > 0);

        host.StepSeconds(5);
        // Compares references: recolouring the same sky material would not pass.
        Assert.NotSame(daySky, RenderSettings.skybox);
        Assert.NotNull(GameObject.Find("Stars"));
        Assert.Null(GameObject.Find("Clouds"));
    }
}
