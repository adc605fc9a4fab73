/*
 * Plays the course demo from its first line to its end point and checks the dialogue panel's
 * layout on the way. The headless test drives time itself: StepUntil advances frames until the
 * flowchart reaches a line, Tap sends a pointer click, and the captured log shows what the scripts
 * did. Its checks follow the order of the course, so a wait moved or left out makes the later ones
 * look at the wrong line. The window test renders a frame to a file and counts pixels by colour.
 */
using AppFramework.Lua;
using Desktop;
using Engine;
using Engine.Flow;
using Gui;
using Gui.Dialogue;
using TestSupport;

namespace EndToEnd;

// The course demo: the demo course scene played by its flowchart, with its dialogue panel, its scripts
// and its end point, headless on a phone-wide screen and in a wide window.
public sealed class CourseDemoTests : IDisposable
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("course-demo-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    /// <summary>
    /// Counts course time, not real time: the test's host advances 0.1 seconds a frame, so the
    /// default of 40 seconds is about 400 frames. The condition is read once more after the loop,
    /// so one met by the very last step still passes.
    /// </summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done, double seconds = 40)
    {
        for (var waited = 0.0; !done() && waited < seconds; waited += 0.1) host.Step();
        Assert.True(done(), "the course did not get there in time");
    }

    /// <summary>
    /// Clicks the middle of the target through the host's input. Press and release fall in separate
    /// frames, so the toolkit sees the button go down before it comes up, and two more frames let
    /// the click take effect.
    /// </summary>
    private static void Tap(HeadlessHost host, GObject target)
    {
        var r = target.ScreenRect;
        host.Input.MovePointer(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Input.PressButton();
        host.Step();
        host.Input.ReleaseButton();
        host.Step(2);
    }

    [Fact]
    public void The_demo_course_plays_to_its_end_point_where_the_script_receives_the_Lua_facade()
    {
        Assert.Contains("course", Demos.Names);
        var options = new HostOptions { DataPath = data, ConsoleLog = false, ScreenWidth = 2340, ScreenHeight = 1080, FrameStep = 0.1 };
        var demo = Demos.Create("course");
        demo.Prepare(options);
        using var host = new HeadlessHost(options);
        // Opened before Boot, because the sign-in and card messages checked below are logged
        // during the first frames.
        using var logs = new LogCapture();
        using (demo)
        {
            demo.Boot();
            host.Step(5);
            var dialog = Engine.Object.FindObjectOfType<SayDialog>()!;
            var panel = dialog.Panel!;
            var flowchart = Engine.Object.FindObjectOfType<Flowchart>()!;
            Assert.True(panel.IsShown);
            Assert.Equal(("小星", "你好呀！我是小星，欢迎来到星球小课堂。"), (panel.Speaker, panel.Story));
            Assert.True(flowchart.GetBooleanVariable("signedIn"));
            Assert.True(logs.Contains(LogType.Log, "Course0Login: signing in on Login"));
            Assert.True(logs.Contains(LogType.Log, "LuaCardFly: 3 cards of ui://qi7hhj9twa4k3"));
            // 2340 pixels wide: the panel is a centred strip, 270 in from either side; the portrait is shown.
            Assert.Equal((270f, -270f), (panel.GetOffsetMin().x, panel.GetOffsetMax().x));
            Assert.Equal((300f, true, true), (panel.TextPanel.GetOffsetMin().x, panel.Portrait.Visible, panel.Frame.Visible));
            Assert.NotNull(MainBackgroundCamera.Instance);

            // The branch taken for a signed-in child, then the narrator without a portrait.
            StepUntil(host, () => panel.Story == "你已经登录好啦，我们一起出发吧！");
            StepUntil(host, () => panel.Speaker == "旁白");
            host.Step(2);
            // With the portrait and its frame hidden, the text moves left into their place: its
            // inset falls from 300 to 100.
            Assert.Equal((100f, false, false), (panel.TextPanel.GetOffsetMin().x, panel.Portrait.Visible, panel.Frame.Visible));

            var endPoint = GameObject.Find("EndPoint")!;
            // The end point exists from the start but carries no script yet; the component appears
            // only when the course reaches it.
            StepUntil(host, () => endPoint.GetComponent<LuaBehaviour>() is not null);
            var script = endPoint.GetComponent<LuaBehaviour>()!.GetLuaScript()!;
            var env = LuaFacade.LuaEnv!;
            Assert.NotNull(AppFacade.GetInstance().LuaFacade);
            // Same, not Equal: the script has to hold the running objects themselves, since it
            // acts on them.
            Assert.Same(AppFacade.GetInstance().LuaFacade, env.Get(script, "LuaFacade"));
            Assert.Same(flowchart, env.Get(script, "Flowchart"));
            Assert.Same(endPoint, env.Get(script, "gameObject"));
            Assert.True(flowchart.GetBooleanVariable("courseEnded"));
            Assert.True(logs.Contains(LogType.Log, "CourseEndPoint: the course is over, the scripts take it from here"));
            // Exactly once: a listener that fired twice would log the line twice.
            Assert.Single(logs.Messages(LogType.Log), m => m == "CourseTutorialEvent: the tutorial dialogue is over");
            Assert.Null(GameObject.Find("DialogListener"));

            // The last line waits for a tap; then the course closes its dialogue and is over.
            host.Step(30);
            // Thirty frames of 0.1 seconds have passed without a tap, so the line is seen to stay
            // for three seconds and not close by itself.
            Assert.Equal("这节课完成啦，你真棒！点一下这里，我们下次见。", panel.Story);
            Assert.True(panel.IsShown);
            Tap(host, panel);
            Assert.False(panel.IsShown);
            Assert.True(logs.Contains(LogType.Log, "The demo course is over."));
            Assert.Empty(logs.Messages(LogType.Error));
            Assert.Empty(logs.Messages(LogType.Exception));
        }
    }

    [WindowFact]
    public void The_dialogue_panel_is_a_centred_rounded_strip_on_a_wide_window()
    {
        Directory.CreateDirectory(ShotFolder);
        var shot = Path.Combine(ShotFolder, "course-demo-wide.png");
        var options = new HostOptions { DataPath = data, ConsoleLog = false, ScreenWidth = 2400, ScreenHeight = 1080 };
        var demo = Demos.Create("course");
        demo.Prepare(options);
        // The usings end in reverse order, so the demo is disposed while its host still exists.
        // The picture is read from the file afterwards, when both are gone.
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            host.Run(frames: 30, screenshot: shot);
        }

        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        Assert.Equal((2400, 1080), (image.width, image.height));
        // Counts the pixels in a rectangle whose colour lies within the tolerance of the one
        // given.
        int Count(float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 12) =>
            ScreenPixels.Count(image, x, y, w, h, r, g, b, tolerance);
        // (2400 + 120 - 1920) / 2 = 300 in from either side, the panel along the bottom.
        var paper = Count(700, 900, 1300, 120, 0xFF, 0xF9, 0xEC);
        // The area holds 1300 * 120 = 156000 pixels; asking for 100000 leaves room for the text
        // drawn on the panel.
        Assert.True(paper > 100000, $"only {paper} panel pixels");
        // The panel spans 300 to 2100, so the strips 0 to 280 and 2120 to 2400 lie just outside it
        // and must hold none of its colour.
        Assert.Equal(0, Count(0, 800, 280, 200, 0xFF, 0xF9, 0xEC));
        Assert.Equal(0, Count(2120, 800, 280, 200, 0xFF, 0xF9, 0xEC));
        var portrait = Count(360, 790, 200, 200, 0x7C, 0xBE, 0xFF, 20);
        Assert.True(portrait > 15000, $"only {portrait} portrait pixels");
        // Letters cover little of their area and blend into the paper at their edges, hence the
        // low count and the wide tolerance here and for the line below.
        var name = Count(600, 760, 300, 70, 0xFF, 0x9E, 0x48, 40);
        Assert.True(name > 300, $"only {name} pixels of the speaker's name");
        var text = Count(600, 840, 1200, 60, 0x3E, 0x3A, 0x52, 40);
        Assert.True(text > 1500, $"only {text} pixels of the line");
    }
}
