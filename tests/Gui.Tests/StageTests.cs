using Engine;

namespace Gui.Tests;

public sealed class StageTests : GuiFixture
{
    private sealed class ScriptedPointer : IPointerSource
    {
        public (float, float, bool) State;
        public string Typed = "";

        public (float X, float Y, bool Down) Read() => State;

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
    public void TheStageFollowsTheScreenAndFeedsThePointerInTheFrame()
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

        host.Step();
        Assert.Equal((1920f, 1080f), (Root.Width, Root.Height));
        pointer.State = (233, 233, true); // the middle of the button at 1280x720
        host.Step();
        pointer.State = (233, 233, false);
        host.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TransitionsAdvanceWithTheEngineClock()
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
        host.Step(6);
        Assert.True(done);
        Assert.Equal(100, box.X, 1);
    }

    [Fact]
    public void AnElementsSceneObjectEndsWithItAndHostsEngineContent()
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

        Assert.True(holder == null);
        Assert.True(animation == null);
        Assert.Null(graph.DisplayObject);
    }

    [Fact]
    public void AnElementsDepthIsItsSceneObjectsDepth()
    {
        using var host = Host();
        var graph = new GGraph { Z = -999 };
        Root.AddChild(graph);

        Assert.Equal(-999, graph.DisplayObject!.transform.localPosition.z);
        graph.Z = 5;
        Assert.Equal(5, graph.DisplayObject.transform.localPosition.z);
    }

    [Fact]
    public void TheStageSurvivesSceneLoads()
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
