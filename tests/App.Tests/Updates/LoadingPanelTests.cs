/*
 * Opens the start-up panel and checks its picture, tips, percentage, width and removal.
 * Registering LoadingPanelSystem opens the panel, so the constructor first registers the config
 * table and replaces the app's pick with a counting one. That makes the choice of rows
 * predictable, and picks records each choice, which shows whether the tips are still running.
 */
using Engine;
using Gui;
using LoadingPanel;

namespace App.Tests.Updates;

// The start-up page over the repository's LoadingProperty table, on the stepped clock (0.1 s a frame).
public sealed class LoadingPanelTests : IDisposable
{
    private readonly LoadingWorld world;
    private readonly List<int> picks = [];

    /// <summary>
    /// The test runner needs a public constructor it can call without arguments; the private one
    /// does the work.
    /// </summary>
    public LoadingPanelTests() : this(1920, 1080) { }

    private LoadingPanelTests(int width, int height)
    {
        world = new LoadingWorld(width, height);
        LoadingWorld.Facade.RegisterProxy<ConfigProxy>();
        // Returns 0, 1, 2 and so on, wrapping at count. Opening therefore takes row 0 for the
        // picture and row 1 for the first tip, and the next tip is row 2.
        AppServices.Current.Pick = count => { var i = picks.Count % count; picks.Add(i); return i; };
    }

    public void Dispose() => world.Dispose();

    private static LoadingPanelMediator? Panel => LoadingWorld.Facade.RetrieveMediator<LoadingPanelMediator>();

    private static Config.LoadingProperty[] Rows => LoadingWorld.Facade.RetrieveProxy<ConfigProxy>()!.GetAll<Config.LoadingProperty>();

    private static GObject Child(string name) => Panel!.mUI!.GetChild(name)!;

    [Fact]
    public void Opening_shows_a_picture_row_and_a_new_tip_every_eight_seconds()
    {
        LoadingWorld.Facade.RegisterSystem<LoadingPanelSystem>();
        Assert.NotNull(Panel);
        Assert.Equal(UISortingOrder.Panel, Panel!.mUI!.SortingOrder);
        Assert.False(Child("percentage").Enabled);
        Assert.Equal(1, ((GLoader)Child("gaussianBlurBG")).Filter!.BlurSize);
        Assert.Equal(UIPackage.GetItemURL("Loading", Rows[0].Textbgname), ((GLoader)Child("textbg")).Url);
        Assert.Equal(Rows[1].Bottomtext, Child("text").Text);

        // 79 frames are 7.9 s, just short of the change; two more make 8.1 s, just past it.
        world.Step(79);
        Assert.Equal(Rows[1].Bottomtext, Child("text").Text);
        world.Step(2);
        Assert.Equal(Rows[2].Bottomtext, Child("text").Text);
    }

    /// <summary>
    /// The fraction is cut, not rounded: 0.985 shows 98%. Values outside 0 to 1 are clamped, and
    /// the panel counts as over from 99%.
    /// </summary>
    [Theory]
    [InlineData(0.985f, "98%", false)]
    [InlineData(0.99f, "99%", true)]
    [InlineData(-0.5f, "0%", false)]
    [InlineData(1.5f, "100%", true)]
    public void The_percentage_is_whole_clamped_and_stops_the_tips_above_98(float progress, string shown, bool over)
    {
        LoadingWorld.Facade.RegisterSystem<LoadingPanelSystem>();
        LoadingWorld.Facade.SendNotification(LoadingPanelNotice.UpdateProgress, progress);
        Assert.True(Child("percentage").Enabled);
        Assert.Equal(shown, Child("percentage").Text);
        Assert.Equal(over, Panel!.IsOver);

        var tip = Child("text").Text;
        // 8.1 s is long enough for one change of tip, so the text stays the same only if the tips
        // have stopped.
        world.Step(81);
        Assert.Equal(over, tip == Child("text").Text);
    }

    /// <summary>
    /// Below 2:1 the width is the screen's less 100: 1920 gives 1820, 2159 gives 2059. At exactly
    /// 2:1 nothing is changed, which -1 marks in the table.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1820f)]
    [InlineData(2159, 1080, 2059f)]
    [InlineData(1440, 1080, 1340f)]
    [InlineData(2160, 1080, -1f)]
    public void On_screens_narrower_than_two_to_one_the_window_follows_the_screen_width(int width, int height, float expected)
    {
        // The system is not registered here, so the package is loaded by hand and FitWidth works
        // on a bare component.
        LoadingWorld.Facade.UIManager.AddPackage("Loading");
        var panel = (GComponent)UIPackage.CreateObject("Loading", "Main")!;
        var mask = ((GComponent)panel.GetChild("maskImage")!).GetChild("mask")!;
        // Read before FitWidth, as the value to compare with when the width must stay.
        var packageWidth = mask.Width;
        LoadingPanelOpenCommand.FitWidth(panel, width, height);
        Assert.Equal(expected < 0 ? packageWidth : expected, mask.Width);
        Assert.Equal(expected < 0 ? 1820f : expected, panel.GetChild("textbg")!.Width);
    }

    [Fact]
    public void A_script_number_counts_like_the_download_s_float()
    {
        LoadingWorld.Facade.RegisterSystem<LoadingPanelSystem>();
        // A boxed double cannot be unboxed as a float, so the command has to convert the number
        // rather than cast it.
        LoadingWorld.Facade.SendNotification(LoadingPanelNotice.UpdateProgress, 0.5d);
        Assert.Equal("50%", Child("percentage").Text);
    }

    [Fact]
    public void Removing_the_system_removes_the_panel_and_ends_the_tips()
    {
        LoadingWorld.Facade.RegisterSystem<LoadingPanelSystem>();
        // Kept because Panel is null after the removal, while IsOver must still be read.
        var panel = Panel!;
        LoadingWorld.Facade.RemoveSystem<LoadingPanelSystem>();
        Assert.Null(Panel);
        Assert.True(panel.IsOver);
        var count = picks.Count;
        // Ten seconds would bring at least one new pick if the tips were still running.
        world.Step(100);
        Assert.Equal(count, picks.Count);
    }
}
