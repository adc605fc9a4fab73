/*
 * Drives SayDialog in a headless host, both by stepping its line enumerator by hand and through a
 * Flowchart block. The tests follow a line from showing to its end by tap or by time, then the
 * closing event and the panel's disposal. Engine time and input move on only when the host steps,
 * so a step must follow an injected press or release before its effect is checked.
 */
using Engine;
using Engine.Flow;
using Gui.Dialogue;

namespace Gui.Tests.Dialogue;

// The dialogue's scene object owns its panel: lines show with the speaker, a tap or the time goes on,
// the parts follow their scene objects and closing raises the end event by name.
public sealed class SayDialogTests : GuiFixture
{
    /// <summary>
    /// The object stays inactive until its three named children and the component are in place,
    /// because activation is what starts the component and it must find the children by then.
    /// </summary>
    private static SayDialog Dialog()
    {
        var go = new GameObject("SayDialog");
        go.SetActive(false);
        foreach (var name in new[] { "TextPanel", "Portrait", "Frame" })
            new GameObject(name).transform.SetParent(go.transform, false);
        var dialog = go.AddComponent<SayDialog>();
        go.SetActive(true);
        return dialog;
    }

    [Fact]
    public void A_line_shows_on_the_panel_until_it_is_tapped()
    {
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false, FrameStep = 0.1, ScreenWidth = 1920, ScreenHeight = 1080 });
        _ = Stage.Instance;
        var dialog = Dialog();
        var panel = dialog.Panel!;
        Assert.False(panel.Visible);
        Assert.Same(panel, GuiElement.Of(dialog.gameObject));
        Assert.Same(panel.TextPanel, GuiElement.Of(dialog.transform.Find("TextPanel")!.gameObject));

        // Zero seconds sets no time limit: the 20 steps below pass 2 seconds and the line is still
        // waiting.
        var line = dialog.Say("小星", "你好呀！", portrait: true, seconds: 0);
        // MoveNext returns true while the line waits and false once it is over; the first call is
        // what puts the line on the panel.
        Assert.True(line.MoveNext());
        Assert.True(panel.IsShown && panel.OnStage);
        Assert.Equal(("小星", "你好呀！"), (panel.Speaker, panel.Story));
        host.Step(20);
        Assert.True(line.MoveNext());

        var r = panel.ScreenRect;
        // The tap needs two separate steps, since the pressed colour can be seen only in a frame
        // between press and release.
        host.Input.MovePointer(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Input.PressButton();
        host.Step();
        Assert.Equal(DialogPanel.PaperPressed, panel.Background.FillColor);
        host.Input.ReleaseButton();
        host.Step();
        Assert.Equal(DialogPanel.Paper, panel.Background.FillColor);
        Assert.False(line.MoveNext());
        // Big, readable text on a rounded panel along the bottom.
        Assert.True(panel.StoryField.FontSize >= 36 && panel.SpeakerField.FontSize >= 48);
        // Y grows downwards, so the panel must start below the middle of the root and end within
        // its height.
        Assert.True(panel.Y + panel.Height <= GRoot.Instance.Height && panel.Y > GRoot.Instance.Height / 2);
    }

    [Fact]
    public void A_timed_line_goes_on_by_itself_and_the_portrait_follows_its_scene_object()
    {
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false, FrameStep = 0.1 });
        var dialog = Dialog();
        var panel = dialog.Panel!;
        var chart = new GameObject("Chart").AddComponent<Flowchart>();
        chart.blocks = [new FlowBlock { name = "Main", steps = [new FlowStep { kind = "say", speaker = "旁白", text = "看！", portrait = false, seconds = 1 }] }];

        chart.ExecuteBlock("Main");
        host.Step();
        // The step's portrait = false switches off the scene object, and the panel's own portrait
        // follows it.
        Assert.False(dialog.transform.Find("Portrait")!.gameObject.activeSelf);
        Assert.False(panel.Portrait.Visible);
        Assert.True(chart.HasExecutingBlocks());
        // One frame of 0.1 seconds has already run; 1.2 more take the line past its 1 second.
        host.StepSeconds(1.2);
        Assert.False(chart.HasExecutingBlocks());

        dialog.transform.Find("Frame")!.gameObject.SetActive(false);
        host.Step();
        Assert.False(panel.Frame.Visible);
    }

    [Fact]
    public void Closing_raises_the_end_event_once_and_the_panel_goes_with_the_object()
    {
        using var host = new HeadlessHost(new HostOptions { ConsoleLog = false, FrameStep = 0.1 });
        var dialog = Dialog();
        var ear = new GameObject("Ear").AddComponent<Ear>();
        // No line has been shown yet, so this Hide must not raise the event.
        dialog.Hide();
        Assert.Equal(0, ear.Heard);

        var line = dialog.Say("小星", "再见", true, 1);
        line.MoveNext();
        dialog.Hide();
        // The dialog is already closed, so the second call must not raise the event again.
        dialog.Hide();
        Assert.Equal(1, ear.Heard);
        Assert.False(dialog.Panel!.Visible);

        // The panel is kept in a local because its owner is destroyed before the check, and
        // destruction takes effect during the next step.
        var panel = dialog.Panel;
        Engine.Object.Destroy(dialog.gameObject);
        host.Step();
        Assert.True(panel.IsDisposed);
    }

    /// <summary>
    /// Nothing here subscribes this listener: the event reaches it through the method's name, so
    /// renaming the method would leave Heard at zero.
    /// </summary>
    public sealed class Ear : Behaviour
    {
        public int Heard { get; private set; }

        public void OnEvent_Dialog_Finished() => Heard++;
    }
}
