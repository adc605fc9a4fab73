/*
 * Drives a FadeScreen frame by frame on a headless host and checks its opacity, its end action and
 * its overlay. Place makes the component and runs one frame; a test then starts a fade and steps
 * the host, by hand or through Run, which records the opacity after each frame. With 0.1 s per
 * frame, a one-second fade takes ten steps. xUnit makes a new instance for each test, so each gets
 * its own host, disposed at the end.
 */
using Engine;
using Lumenfold;

namespace App.Tests.UI;

public sealed class FadeScreenTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { FrameStep = 0.1, ConsoleLog = false });

    public void Dispose() => host.Dispose();

    // Placed, then one frame run, so fades start with a frame's time behind them as they do in the app.
    private FadeScreen Place()
    {
        var fade = new GameObject("Fade").AddComponent<FadeScreen>();
        host.Step();
        return fade;
    }

    // Opacity after each frame until the action has run (at most 30 frames).
    private List<float> Run(FadeScreen fade, ref int actions)
    {
        // The counter is passed by ref because the fade's lambda raises the caller's variable
        // during host.Step; a copy would never change and the loop would run all 30 frames.
        var seen = new List<float>();
        var before = actions;
        for (var i = 0; i < 30 && actions == before; i++)
        {
            host.Step();
            seen.Add(MathF.Round(fade.Alpha, 3));
        }
        return seen;
    }

    [Fact]
    public void A_zero_duration_fade_ends_inside_the_call()
    {
        var fade = Place();
        var actions = 0;

        fade.Fade(1, 0, () => actions++);

        Assert.Equal(1, actions);
        Assert.Equal(1, fade.Alpha);
    }

    [Fact]
    public void A_fade_to_the_current_opacity_ends_one_frame_later()
    {
        var fade = Place();
        // A zero duration sets 0.5 at once, so the next fade has no distance to cover. It must
        // then end after one 0.1 s frame instead of ten, but not inside the call.
        fade.Fade(0.5f, 0, null);
        var actions = 0;

        fade.Fade(0.5f, 1, () => actions++);
        Assert.Equal(0, actions);
        host.Step();

        Assert.Equal(1, actions);
    }

    [Fact]
    public void One_second_at_ten_frames_a_second_steps_by_a_tenth()
    {
        var fade = Place();
        var actions = 0;

        fade.Fade(1, 1, () => actions++);
        Assert.Equal(0, fade.Alpha); // the first step shows the start value
        var seen = Run(fade, ref actions);

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f], seen);
        Assert.Equal(1, actions);
        // The drawn colour trails Alpha by a frame: when Alpha reaches 1 the image still has 0.9.
        // The extra step below brings it to 1 and shows that the action does not run again.
        Assert.Equal(new Color(1, 1, 1, 0.9f).a, fade.ImageColor.a, 3);
        host.Step();
        Assert.Equal(1, fade.ImageColor.a, 3);
        Assert.Equal(1, actions);
    }

    [Fact]
    public void A_new_fade_stops_the_running_one()
    {
        var fade = Place();
        var journal = new List<string>();
        fade.Fade(1, 1, () => journal.Add("in"));
        // Four frames bring the first fade to about 0.4. The 20 frames after the second call last
        // 2 s, long enough for both to finish, so a missing "in" means the first was really
        // stopped.
        host.Step(4);

        fade.Fade(0, 0.5f, () => journal.Add("out"));
        host.Step(20);

        Assert.Equal(["out"], journal);
        Assert.Equal(0, fade.Alpha);
    }

    [Fact]
    public void Stop_keeps_the_opacity_and_clear_resets_it()
    {
        var fade = Place();
        var actions = 0;
        fade.Fade(1, 1, () => actions++);
        // Three frames of 0.1 s give 0.3. The 20 frames after Stop would complete the fade if it
        // were still running.
        host.Step(3);

        fade.Stop();
        host.Step(20);
        Assert.Equal(0.3f, fade.Alpha, 3);
        Assert.Equal(0, actions);
        fade.Clear();
        Assert.Equal(0, fade.Alpha);
    }

    [Fact]
    public void A_second_fade_screen_in_a_new_scene_destroys_itself_and_the_first_fades_on()
    {
        var first = Place();
        var actions = 0;
        first.Fade(1, 1, () => actions++);
        // The fade needs ten frames: two run here, two after the scene load and ten more at the
        // end, so its action has time to run once if the load did not interrupt it.
        host.Step(2);
        SceneManager.RegisterScene("Next", _ => new GameObject("Fade2").AddComponent<FadeScreen>());

        SceneManager.LoadScene("Next");
        host.Step(2);

        Assert.True(first);
        Assert.Same(first, FadeScreen.Instance);
        Assert.Null(GameObject.Find("Fade2"));
        host.Step(10);
        Assert.Equal(1, actions);
    }

    [Fact]
    public void The_overlay_covers_the_screen_on_the_top_layer()
    {
        var fade = Place();
        fade.Fade(1, 0, null);
        host.Step();
        var drawn = new List<DrawCommand2D>();
        // The probe fills the test's own list, so the commands can be read here after the steps.
        new GameObject("probe").AddComponent<Probe>(p => p.Seen = drawn);

        host.Step(2);

        var overlay = Assert.Single(drawn, c => c.Order == FadeScreen.DrawOrder);
        Assert.Equal((1280f, 720f, 1f), (overlay.Rect.width, overlay.Rect.height, overlay.Color.a));
    }

    private sealed class Probe : Behaviour
    {
        public List<DrawCommand2D> Seen = [];

        // Runs after the overlay's own LateUpdate, which was added first.
        protected override void LateUpdate()
        {
            // Cleared each frame so that the list holds one frame's commands; otherwise two steps
            // would leave two overlays and Assert.Single would fail.
            Seen.Clear();
            Seen.AddRange(Draw2D.Commands);
        }
    }
}
