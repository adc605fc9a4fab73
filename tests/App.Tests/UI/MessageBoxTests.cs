/*
 * Opens message boxes in a headless UIWorld, taps their buttons and checks three things: the
 * callback, the routine waiting on the box and the release of the Dialog package. A box can be
 * yielded from a coroutine, so WaitOn resumes once it is done and writes Confirmed to a journal
 * shared with the callback, which makes the order visible. A tap or Cleanup ends the box, and a
 * following Step lets the waiting routine go on.
 */
using System.Collections;
using Engine;
using Gui;

namespace App.Tests.UI;

public sealed class MessageBoxTests : IDisposable
{
    private readonly UIWorld world = new();

    public void Dispose() => world.Dispose();

    // A step routine that waits on a box and records what it read when it resumed.
    private static IEnumerator WaitOn(MessageBox box, List<string> journal)
    {
        // The box is itself the thing waited on: the routine stays here while MoveNext returns
        // true and reads Confirmed after that.
        yield return box;
        journal.Add("resumed " + box.Confirmed);
    }

    /// <summary>
    /// Needs a box whose panel was made; a name that is missing gives null, which fails at the
    /// first use.
    /// </summary>
    private static GObject Child(MessageBox box, string name) => box.Panel!.GetChild(name)!;

    [Fact]
    public void A_routine_waiting_on_a_confirm_box_resumes_with_confirmed_after_the_confirm_button()
    {
        var journal = new List<string>();
        var box = MessageBox.ShowConfirmBox("确定要离开吗？", "提示", ok => journal.Add("finished " + ok));
        CoroutineHelper.Run(WaitOn(box, journal));
        // Two frames with no tap prove that the routine really waits, since an empty journal right
        // after the start would show little.
        world.Step(2);
        Assert.Empty(journal);

        world.Tap(Child(box, "confirmBtn"));
        world.Step();

        // The callback comes before the resumed routine, so a routine can rely on what the
        // callback has done.
        Assert.Equal(["finished True", "resumed True"], journal);
        Assert.True(box.isDone);
        Assert.True(box.Panel!.IsDisposed);
        Assert.Equal(0, UIWorld.Manager.GetPackageRefCount("Dialog"));
    }

    [Fact]
    public void The_cancel_button_resumes_without_confirming_and_calls_back_once()
    {
        var journal = new List<string>();
        var box = MessageBox.ShowConfirmBox("message", "title", ok => journal.Add("finished " + ok));
        CoroutineHelper.Run(WaitOn(box, journal));

        // Fetched once and kept, because the second tap needs the button after its box has closed.
        var cancel = Child(box, "cancelBtn");
        world.Tap(cancel);
        world.Tap(cancel); // the box is gone: a second tap does nothing
        world.Step();

        Assert.Equal(["finished False", "resumed False"], journal);
    }

    [Fact]
    public void An_alert_without_a_callback_still_confirms()
    {
        var journal = new List<string>();
        var box = MessageBox.ShowAlertBox("网络不可用", "提示");
        CoroutineHelper.Run(WaitOn(box, journal));

        world.Tap(Child(box, "confirmBtn"));
        world.Step();

        Assert.Equal(["resumed True"], journal);
    }

    [Fact]
    public void The_box_shows_the_callers_texts_on_the_dialog_layer_and_plays_the_dialog_sound()
    {
        var played = new List<object>();
        // Replaces the root's player, so the clip is recorded here instead of played.
        GRoot.Instance.SoundPlayer = (clip, _) => played.Add(clip);

        var box = MessageBox.ShowAlertBox("网络不可用", "提示");

        Assert.Equal("提示", Child(box, "Title").Text);
        Assert.Equal("网络不可用", Child(box, "message").Text);
        Assert.Equal(UISortingOrder.Dialog, box.Panel!.SortingOrder);
        Assert.Equal("dialog", Assert.IsType<AudioClip>(Assert.Single(played)).name);
        box.Cleanup();
    }

    [Fact]
    public void Cleanup_from_code_closes_without_calling_back()
    {
        var journal = new List<string>();
        var box = MessageBox.ShowConfirmBox("m", "t", ok => journal.Add("finished " + ok));
        CoroutineHelper.Run(WaitOn(box, journal));

        box.Cleanup();
        // A second release would lower the package count again, and with another box open that
        // could unload the package under it.
        box.Cleanup(); // again: no second release
        world.Step();

        // Closing from code wakes the waiting routine with Confirmed false, and the finish
        // callback stays silent.
        Assert.Equal(["resumed False"], journal);
        Assert.Equal(0, UIWorld.Manager.GetPackageRefCount("Dialog"));
        Assert.Equal(0, GRoot.Instance.NumChildren);
    }

    [Fact]
    public void Two_alerts_keep_the_dialog_package_until_both_close()
    {
        var first = MessageBox.ShowAlertBox("one", "1");
        var second = MessageBox.ShowAlertBox("two", "2");
        Assert.Equal(2, GRoot.Instance.NumChildren);

        world.Tap(Child(second, "confirmBtn")); // the later one is on top
        // Each box holds one reference to the package: closing the second takes the count from 2
        // to 1 and the package stays; closing the first takes it to 0 and the package goes.
        Assert.True(second.isDone);
        Assert.False(first.isDone);
        Assert.NotNull(UIPackage.GetByName("Dialog"));

        world.Tap(Child(first, "confirmBtn"));
        Assert.Null(UIPackage.GetByName("Dialog"));
    }

    [Fact]
    public void A_box_raised_to_the_top_layer_takes_the_taps_above_a_loading_layer()
    {
        var box = MessageBox.ShowAlertBox("m", "t");
        var overlay = new BaseUIView("Dialog", "AlertBox");
        overlay.Component!.SortingOrder = UISortingOrder.Loading;
        // The overlay is built from the same component, so it covers the same place. With the box
        // sorted beneath it, a tap at the button must land on the overlay.
        box.Panel!.SortingOrder = UISortingOrder.Dialog - 200; // below the overlay
        var button = Child(box, "confirmBtn");
        var r = button.ScreenRect;
        // Five pixels in from the button's corner. The hit object's parent is compared, since a
        // hit lands on a part inside the button and not on the button itself.
        Assert.NotSame(button, GRoot.Instance.HitTestScreen(r.X + 5, r.Y + 5)?.Parent);

        box.Panel.SortingOrder = UISortingOrder.Top;
        world.Tap(button);

        Assert.True(box.Confirmed);
        overlay.Dispose();
    }

    [Fact]
    public void A_custom_box_is_shown_unwired_and_closed_by_the_caller()
    {
        var box = MessageBox.ShowCustomBox("Dialog", "AlertBox");
        var pressed = 0;
        // A custom box gets no handlers of its own, so the press reaches this one and the box
        // stays open until the caller runs Cleanup.
        Child(box, "confirmBtn").OnClick.Add(() => pressed++);

        world.Tap(Child(box, "confirmBtn"));
        Assert.Equal(1, pressed);
        Assert.False(box.isDone);
        Assert.False(box.Confirmed);

        box.Cleanup();
        Assert.True(box.isDone);
        Assert.Null(UIPackage.GetByName("Dialog"));
    }

    [Fact]
    public void A_dialog_that_cannot_be_made_is_done_at_once()
    {
        using var logs = new LogCapture();

        var box = MessageBox.ShowCustomBox("Dialog", "NoSuchComponent");

        // With no panel there is no button that could ever end the box. It must be done from the
        // start, or a routine that yields it would wait forever.
        Assert.True(box.isDone);
        Assert.False(box.MoveNext());
        Assert.NotEmpty(logs.Messages(LogType.Error));
    }
}
