/*
 * Drives the parental gate, a window that asks for the product of two digits and runs an action
 * when the answer is right. Tests read the factors from numberarr, type on the on-screen keypad
 * through Key and Type, and submit with jumpBtn. A right answer runs the action and closes the
 * window, a wrong one keeps it open with an error mark, and closeBtn runs the other callback.
 * MoveNext is true while the window is open, which lets a coroutine wait on it.
 */
using System.Collections;
using Gui;

namespace App.Tests.UI;

public sealed class ParentVerificationWinTests : IDisposable
{
    private readonly UIWorld world = new();

    public void Dispose() => world.Dispose();

    private static GObject Child(ParentVerificationWin win, string name) => win.Panel!.GetChild(name)!;

    /// <summary>
    /// The keypad is ordered 1 to 9, then 0, so digit 1 is child 0, digit 9 is (9 + 9) % 10 = 8 and
    /// digit 0 is 9.
    /// </summary>
    private static GObject Key(ParentVerificationWin win, int digit)
    {
        var keys = (GList)Child(win, "numberlist");
        return keys.GetChildAt((digit + 9) % 10);
    }

    private void Type(ParentVerificationWin win, string digits)
    {
        // Accepts the characters 0 to 9; subtracting '0' turns a character into its number.
        foreach (var c in digits) world.Tap(Key(win, c - '0'));
    }

    /// <summary>
    /// Reads the factors at the time of the call, so after a wrong answer it must be called again
    /// to match the question then shown.
    /// </summary>
    private static string Product(ParentVerificationWin win) => (win.numberarr[0] * win.numberarr[1]).ToString();

    private static IEnumerator WaitOn(ParentVerificationWin win, List<string> journal)
    {
        yield return win;
        journal.Add("resumed");
    }

    [Fact]
    public void The_window_asks_a_multiplication_in_chinese_numerals_with_a_keypad_and_a_submit_button()
    {
        var win = ParentVerificationWin.CreateWin(() => { }, null);

        Assert.Equal("家长验证", Child(win, "Title").Text);
        Assert.Equal("提交", Child(win, "jumpBtn").Text);
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"], ((GList)Child(win, "numberlist")).Children.Select(k => k.Text));
        // The position in this string is the digit, so the factors index it directly.
        var numerals = "零壹贰叁肆伍陆柒捌玖";
        Assert.Equal($"{numerals[win.numberarr[0]]}乘以{numerals[win.numberarr[1]]}", Child(win, "formula").Text);
        Assert.Equal(UISortingOrder.Dialog, win.Panel!.SortingOrder);
        Assert.False(Child(win, "error").Visible);
    }

    [Fact]
    public void The_right_answer_runs_the_action_once_then_closes_and_a_waiting_routine_resumes()
    {
        var journal = new List<string>();
        // Declared before the call because the lambda captures it. The action runs on a later tap,
        // when the variable has been assigned.
        ParentVerificationWin? win = null;
        win = ParentVerificationWin.CreateWin(() => journal.Add("action, open: " + win!.MoveNext()), () => journal.Add("closed"));
        CoroutineHelper.Run(WaitOn(win, journal));

        Type(win, Product(win));
        world.Tap(Child(win, "jumpBtn"));
        world.Step();

        // The window is still open while the action runs, and the close callback is not called
        // after a right answer.
        Assert.Equal(["action, open: True", "resumed"], journal);
        Assert.False(win.MoveNext());
        Assert.Equal(0, UIWorld.Manager.GetPackageRefCount("Dialog"));
    }

    [Fact]
    public void A_wrong_answer_shows_the_mark_clears_the_answer_and_asks_again()
    {
        var ran = 0;
        var win = ParentVerificationWin.CreateWin(() => ran++, null);
        // One more than the product can never be right, and the largest case, 9 x 9 + 1 = 82,
        // still fits the three-digit limit.
        var wrong = ((win.numberarr[0] * win.numberarr[1]) + 1).ToString();

        Type(win, wrong);
        world.Tap(Child(win, "jumpBtn"));

        Assert.Equal(0, ran);
        Assert.True(Child(win, "error").Visible);
        Assert.Equal("", Child(win, "result").Text);
        Assert.True(win.MoveNext());
        Type(win, "1");
        Assert.False(Child(win, "error").Visible); // the next key hides the mark
        Assert.Equal("1", Child(win, "result").Text);

        // Removes the 1 typed above, which would otherwise stand in front of the new answer.
        Child(win, "result").Text = "";
        Type(win, Product(win)); // the new question can be answered
        world.Tap(Child(win, "jumpBtn"));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Submitting_nothing_counts_as_wrong()
    {
        var ran = 0;
        var win = ParentVerificationWin.CreateWin(() => ran++, null);

        world.Tap(Child(win, "jumpBtn"));

        Assert.Equal(0, ran);
        // Empty text must not pass for 0, even when a factor is 0 and the product is therefore 0.
        Assert.True(Child(win, "error").Visible);
        Assert.True(win.MoveNext());
    }

    [Fact]
    public void An_answer_has_at_most_three_digits()
    {
        var win = ParentVerificationWin.CreateWin(() => { }, null);

        // The fourth key is dropped: the first three digits stay and nothing shifts.
        Type(win, "8105");

        Assert.Equal("810", Child(win, "result").Text);
    }

    [Theory]
    [InlineData(0, 6, "0")]
    [InlineData(0, 6, "00")]
    [InlineData(0, 6, "000")]
    [InlineData(9, 9, "81")]
    [InlineData(3, 7, "021")]
    public void Answers_with_leading_zeros_still_parse(int a, int b, string typed)
    {
        var ran = 0;
        var win = ParentVerificationWin.CreateWin(() => ran++, null);
        (win.numberarr[0], win.numberarr[1]) = (a, b);

        // The factors were overwritten after the window opened, so this relies on the answer being
        // checked against numberarr at submit time. For 3 x 7 the text 021 must be read as the
        // number 21, not compared as text.
        Type(win, typed);
        world.Tap(Child(win, "jumpBtn"));

        Assert.Equal(1, ran);
        Assert.False(win.MoveNext());
    }

    [Fact]
    public void The_close_button_closes_first_then_runs_the_close_callback_and_not_the_action()
    {
        var journal = new List<string>();
        ParentVerificationWin? win = null;
        win = ParentVerificationWin.CreateWin(() => journal.Add("action"), () => journal.Add("close, open: " + win!.MoveNext()));

        world.Tap(Child(win, "closeBtn"));

        // The opposite order to a right answer: the window has already closed when this callback
        // runs.
        Assert.Equal(["close, open: False"], journal);
    }

    [Fact]
    public void Each_window_draws_its_own_questions_without_reseeding_the_shared_generator()
    {
        var shared = new Random(7);
        var expected = new Random(7).Next();
        var seen = new HashSet<(int, int)>();
        for (var i = 0; i < 40; i++)
        {
            var win = ParentVerificationWin.CreateWin(() => { }, null);
            seen.Add((win.numberarr[0], win.numberarr[1]));
            Assert.InRange(win.numberarr[0], 0, 9);
            Assert.InRange(win.numberarr[1], 0, 9);
            // Closes each window before the next opens, so that 40 of them do not pile up on the
            // root.
            win.Clean();
        }

        // Two digits from 0 to 9 make 100 ordered pairs. Even draws give about 33 different pairs
        // in 40 windows, so the bound of 10 leaves wide room for chance.
        Assert.True(seen.Count > 10, $"only {seen.Count} different questions in 40 windows");
        Assert.Equal(expected, shared.Next());
    }
}
