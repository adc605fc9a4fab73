/*
 * Runs the GUI stage inside a headless engine host and checks what ties the two together: screen
 * scaling, pointer input, the clock, scene objects behind elements, and scene loads. Tests create
 * the host first, then touch Stage.Instance or add elements to Root, and call Step where frames
 * must pass. A frame lasts 0.1 seconds, so step counts read as tenths of a second.
 */
using Engine;

namespace Gui.Tests;

public sealed class StageTests : GuiFixture
{
    private sealed class ScriptedPointer : IPointerSource
    {
        public (float, float, bool) State;
        public string Typed = "";

        public (float X, float Y, bool Down) Read() => State;

        /// <summary>
        /// Hands typed text over once: the field is emptied before the return, so the next read
        /// does not deliver the same characters again.
        /// </summary>
        public string ReadTypedText()
        {
            var t = Typed;
            Typed = "";
            return t;
        }

        public int ReadBackspaces() => 0;
    }

    private static HeadlessHost Host(int width = 1280, int height = 720) =>
        new(new HostOptions { ScreenWidth = width, ScreenHeight = height, FrameStep = 0.1, ConsoleLog = false });

    [Fact]
    public void The_stage_follows_the_screen_and_feeds_the_pointer_in_the_frame()
    {
        using var host = Host();
        var pointer = new ScriptedPointer();
        GuiServices.Pointer = pointer;
        _ = Stage.Instance;
        var button = new GButton();
        button.SetSize(100, 100);
        button.SetXY(300, 300);
        Root.AddChild(button);
        var clicks = 0;
        button.OnClick.Add(() => clicks++);

        // After this frame the 1280x720 screen shows 1920x1080 units, a scale of 2/3, so the
        // button at 300 to 400 covers pixels 200 to 266.7.
        host.Step();
        Assert.Equal((1920f, 1080f), (Root.Width, Root.Height));
        pointer.State = (233, 233, true); // the middle of the button at 1280x720
        // State holds just the latest value, so press and release each need a frame of their own
        // to be seen.
        host.Step();
        pointer.State = (233, 233, false);
        host.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Transitions_advance_with_the_engine_clock()
    {
        using var host = Host();
        _ = Stage.Instance;
        var com = new GComponent();
        var box = new GGraph { Name = "box" };
        com.AddChild(box);
        Root.AddChild(com);
        var t = new Transition(com, "move", [new TransitionItem("box", TransitionProperty.XY, 0, 1, (0, 0), (100, 0))]);
        var done = false;

        t.Play(() => done = true);
        host.Step(5);

        Assert.Equal(50, box.X, 1);
        // Six more frames make 1.1 seconds, past the 1 second duration, so rounding in the summed
        // steps cannot hold back the end.
        host.Step(6);
        Assert.True(done);
        Assert.Equal(100, box.X, 1);
    }

    [Fact]
    public void An_elements_scene_object_ends_with_it_and_hosts_engine_content()
    {
        using var host = Host();
        var graph = new GGraph();
        Root.AddChild(graph);
        var animation = new GameObject("animation");

        graph.SetNativeObject(new GoWrapper(animation));
        var holder = graph.DisplayObject!;
        Assert.Same(holder.transform, animation.transform.parent);
        Assert.Same(Stage.Instance.transform, holder.transform.parent);

        graph.Dispose();
        host.Step();

        // The locals still hold their references, so Assert.Null would fail here; the engine's ==
        // is what reports a destroyed object as null.
        Assert.True(holder == null);
        Assert.True(animation == null);
        Assert.Null(graph.DisplayObject);
    }

    [Fact]
    public void An_elements_depth_is_its_scene_objects_depth()
    {
        using var host = Host();
        var graph = new GGraph { Z = -999 };
        Root.AddChild(graph);

        Assert.Equal(-999, graph.DisplayObject!.transform.localPosition.z);
        graph.Z = 5;
        Assert.Equal(5, graph.DisplayObject.transform.localPosition.z);
    }

    [Fact]
    public void The_stage_survives_scene_loads()
    {
        using var host = Host();
        SceneManager.RegisterScene("Next", _ => { });
        var stage = Stage.Instance;

        SceneManager.LoadScene("Next");
        host.Step();

        Assert.True(stage);
        Assert.Same(stage.gameObject, GameObject.Find(Stage.ObjectName));
    }
}
