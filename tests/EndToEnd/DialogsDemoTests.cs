using Desktop;
using Engine;
using Gui;

namespace EndToEnd;

// The dialogs demo opens the alert, then the confirm box, then the parental gate, each after the one before is answered.
public sealed class DialogsDemoTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("dialogs-demo-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    private static IEnumerable<GObject> All(GObject o) =>
        o is GComponent c ? c.Children.SelectMany(All).Prepend(o) : [o];

    // The shown element of that name on the root, if there is one.
    private static GObject? Shown(string name) => All(GRoot.Instance).LastOrDefault(o => o.Name == name && o.OnStage && o.IsShown);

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
    public void The_dialogs_open_one_after_another()
    {
        Assert.Contains("dialogs", Demos.Names);
        // The UI root outlives engine worlds: nothing an earlier test left open may catch the taps.
        GRoot.Instance.RemoveChildren(dispose: true);
        var options = new HostOptions { DataPath = data, ConsoleLog = false, ScreenWidth = 1280, ScreenHeight = 720, FrameStep = 0.1 };
        var demo = Demos.Create("dialogs");
        demo.Prepare(options);
        using var host = new HeadlessHost(options);
        using (demo)
        {
            demo.Boot();
            host.Step(3);
            Assert.Contains(All(GRoot.Instance), o => o is GTextField { Text: "网络连接失败，请检查网络后重试。" } && o.IsShown);
            Assert.Null(Shown("cancelBtn"));

            Tap(host, Shown("confirmBtn")!);
            Assert.Contains(All(GRoot.Instance), o => o is GTextField { Text: "确定要离开吗？" } && o.IsShown);

            Tap(host, Shown("cancelBtn")!);
            Assert.NotNull(Shown("numberlist"));
            Assert.Null(Shown("cancelBtn"));

            Tap(host, Shown("closeBtn")!);
            Assert.Null(Shown("numberlist"));
            Assert.Contains(All(GRoot.Instance), o => o is GTextField { Text: "网络连接失败，请检查网络后重试。" } && o.IsShown);
        }
    }
}
