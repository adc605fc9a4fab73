/*
 * Sends loading notifications to the LoadingSystem and watches the overlay that its
 * LoadingMediator puts up. The message body carries the look, the duration and a callback;
 * callbacks write to the journal, which shows whether, how often and when they ran. The tests see
 * the overlay's removal as the mediator no longer being found. Time moves only with world.Step, so
 * durations are checked as counts of frames.
 */
using Engine;
using Gui;
using Loading;

namespace App.Tests.Updates;

// The overlay of screen hand-overs on the stepped clock (0.1 s a frame).
public sealed class LoadingOverlayTests : IDisposable
{
    private readonly LoadingWorld world = new();
    private readonly LogCapture log = new();
    private readonly List<string> journal = [];

    public LoadingOverlayTests() => LoadingWorld.Facade.RegisterSystem<LoadingSystem>();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, so it turns null as soon as the mediator is removed.
    /// </summary>
    private static LoadingMediator? Overlay => LoadingWorld.Facade.RetrieveMediator<LoadingMediator>();

    /// <summary>
    /// The number shown is the text of the bar's title child. This works only while the overlay is
    /// up.
    /// </summary>
    private static string ProgressText(E_LoadingType look) =>
        ((Overlay!.Look(look)!.GetChild("totalProgress") as GProgressBar)!.GetChild("title"))!.Text;

    private static void Send(string name, object? body = null) => LoadingWorld.Facade.SendNotification(name, body);

    // Frames stepped until the condition holds (at most 100).
    private int FramesUntil(Func<bool> condition)
    {
        // The condition is checked before each step, so one that already holds gives 0. One that
        // first holds after the hundredth step still fails.
        for (var frames = 0; frames < 100; frames++)
        {
            if (condition()) return frames;
            world.Step();
        }
        throw new Xunit.Sdk.XunitException("the condition never held");
    }

    [Fact]
    public void A_cloud_hand_over_runs_its_callback_after_the_duration_and_stays_until_removed_with_the_clouds_parting()
    {
        Send(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime
        {
            loadingType = E_LoadingType.E_Cloud, duration = 1.5f, callback = () => journal.Add("swap"),
        });
        Assert.NotNull(Overlay);
        Assert.Equal(2, Overlay!.mUI!.GetController("loadingType")!.SelectedIndex);
        Assert.Equal(UISortingOrder.Loading, Overlay.mUI.SortingOrder);
        Assert.Equal(-999f, Overlay.mUI.Z);

        var frames = FramesUntil(() => journal.Count > 0);
        // 1.5 s at 0.1 s a frame is 15 frames; the range leaves two more for the start and for
        // rounding.
        Assert.InRange(frames, 15, 17);
        // Two more seconds show that the callback ran once and that the overlay waits for an
        // explicit removal.
        world.Step(20);
        Assert.Equal(["swap"], journal);
        Assert.NotNull(Overlay);

        Send(LoadingNoti.RemoveLoadingMediator);
        // The cloud look is not removed at once: its closing transition plays first, and the
        // overlay goes when that ends, about 1.5 s later.
        Assert.True(Overlay!.Look(E_LoadingType.E_Cloud)!.GetTransition(LoadingMediator.CloudOutTransition)!.Playing);
        Assert.InRange(FramesUntil(() => Overlay == null), 15, 16);
    }

    [Fact]
    public void An_auto_removed_planet_hand_over_fills_the_bar_then_takes_the_overlay_down_before_the_callback()
    {
        Send(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime
        {
            loadingType = E_LoadingType.E_Planet, duration = 0.5f, isAutoRemove = true,
            callback = () => journal.Add("swap, overlay up: " + (Overlay != null)),
        });
        Assert.Equal(1, Overlay!.mUI!.GetController("loadingType")!.SelectedIndex);
        // Five frames are the whole 0.5 s: the bar is full, yet the callback comes on a later
        // frame.
        world.Step(5);
        Assert.Equal("100.00%", ProgressText(E_LoadingType.E_Planet));
        Assert.Empty(journal);

        FramesUntil(() => journal.Count > 0);
        Assert.Equal(["swap, overlay up: False"], journal);
    }

    [Fact]
    public void A_scene_hand_over_starts_at_half_and_reaches_the_end_no_sooner_than_half_a_second_later()
    {
        Send(LoadingNoti.LoadScene, new LoadingData_LoadScene { loadingType = E_LoadingType.E_Book, scenePath = LoadingWorld.ScenePath, callback = () => journal.Add("arrived") });
        // Read before any frame is stepped: the bar starts at 50%, not at zero.
        Assert.Equal("50.00%", ProgressText(E_LoadingType.E_Book));
        // Five frames are the half second that the second half takes at least, however fast the
        // scene loads; the upper bound leaves room for the load.
        Assert.InRange(FramesUntil(() => ProgressText(E_LoadingType.E_Book) == "100.00%"), 5, 20);
        Assert.Empty(journal);
        FramesUntil(() => journal.Count > 0);
        Assert.NotNull(GameObject.Find("Star"));
        Assert.NotNull(Overlay);
    }

    [Fact]
    public void A_removal_without_an_overlay_still_runs_its_callback()
    {
        Send(LoadingNoti.RemoveLoadingMediator, new LoadingData_Remove { callback = () => journal.Add("handed over") });
        // No frame is stepped: with nothing to take down, the callback runs inside the send.
        Assert.Equal(["handed over"], journal);
    }

    [Theory]
    [InlineData(E_LoadingType.E_Book)]
    [InlineData(E_LoadingType.E_Planet)]
    [InlineData(E_LoadingType.E_RotatingCycle)]
    public void A_removal_of_the_other_looks_takes_the_overlay_down_on_a_later_frame(E_LoadingType look)
    {
        Send(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime { loadingType = look, duration = 0.2f });
        // Five frames outlast the 0.2 s wait, so the removal does not meet a hand-over still
        // running.
        world.Step(5);
        Send(LoadingNoti.RemoveLoadingMediator, new LoadingData_Remove { callback = () => journal.Add("gone") });
        // Still up right after the send; one frame later it is gone and the callback has run once.
        Assert.NotNull(Overlay);
        world.Step();
        Assert.Null(Overlay);
        Assert.Equal(["gone"], journal);
    }

    [Fact]
    public void Tips_and_progress_change_nothing_on_the_cloud_look_and_show_on_the_book()
    {
        Send(LoadingNoti.LoadWaitTime, new LoadingData_WaitTime { loadingType = E_LoadingType.E_Cloud, duration = 5 });
        var book = Overlay!.Look(E_LoadingType.E_Book)!;
        // Neither call may reach the book page while the cloud look is chosen, so the book's label
        // stays hidden. After the change of look the same calls take effect.
        Overlay.UpdateTip("hello");
        Overlay.UpdateProgress(0.5f);
        Assert.False(book.GetChild("tipsLabel")!.Visible);
        Assert.NotEqual("50.00%", book.GetChild("totalProgress")!.Text);

        Overlay.ChangeLoadingType(E_LoadingType.E_Book);
        Overlay.UpdateTip("小知识");
        Overlay.UpdateProgress(0.5f);
        Assert.True(book.GetChild("tipsLabel")!.Visible);
        Assert.Equal("小知识", book.GetChild("tipsLabel")!.Text);
        Assert.Equal("50.00%", ProgressText(E_LoadingType.E_Book));
    }

    [Fact]
    public void A_body_of_the_wrong_kind_is_an_error_and_shows_nothing()
    {
        // This body is a valid one for LoadScene but not for LoadWaitTime; the string fits
        // neither. Each send logs one error and no overlay is made.
        Send(LoadingNoti.LoadWaitTime, new LoadingData_LoadScene());
        Send(LoadingNoti.LoadScene, "star");
        Assert.Null(Overlay);
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m.Contains("needs a LoadingData_")));
    }
}
