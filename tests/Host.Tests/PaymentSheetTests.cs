/*
 * Follows a payment from the gamePay call to the AndroidPayResponse callback, with orders held by
 * the local server. Pay opens the sheet, a click on one of its buttons decides it, and the answer
 * is 0 for settled, -1 for refused or failed and -2 for cancelled. Settling goes over HTTP, so
 * those tests step until the callback comes, while a cancel or a refused opening needs one step.
 * Several tests also check the order on the server, because the callback alone doesn't prove what
 * happened to it.
 */
using Gui;

namespace Host.Tests;

public sealed class PaymentSheetTests : HostTest
{
    /// <summary>
    /// The tests vary only prepayId, which names the order; the other six values just complete the
    /// seven arguments that gamePay takes.
    /// </summary>
    private void Pay(string prepayId) =>
        Activity.Call("gamePay", "wx-app", "partner-1", prepayId, "Sign=WXPay", "nonce", "1714550400", "sign");

    // A press and a release at the middle of the button, in screen pixels, as the window delivers them.
    private static void Click(GObject target)
    {
        // For a button at X 100 with width 60 the pointer lands at 130. Going through
        // ProcessPointer includes the hit test, so a covered button would not get the click.
        var r = target.ScreenRect;
        var (x, y) = (r.X + r.Width / 2, r.Y + r.Height / 2);
        GRoot.Instance.ProcessPointer(x, y, true);
        GRoot.Instance.ProcessPointer(x, y, false);
    }

    [Fact]
    public void Paying_settles_the_order_on_the_server_and_answers_0_in_a_later_frame()
    {
        var order = Server.Services.Payments.Create(userId: 41, itemId: 7, priceFen: 1800);

        Pay(order.PrepayId);
        var sheet = Activity.Payment.Sheet!;
        Assert.Same(GRoot.Instance, sheet.Parent);
        // A point 5 pixels inside the button's corner must find the button itself, so nothing lies
        // over it there.
        Assert.Same(sheet.PayButton, GRoot.Instance.HitTestScreen(sheet.PayButton.ScreenRect.X + 5, sheet.PayButton.ScreenRect.Y + 5));
        Click(sheet.PayButton);
        // No frame has been stepped since the click, so an answer here would mean the callback ran
        // inside the click itself.
        Assert.Empty(Callbacks.Calls);

        Assert.True(Headless.StepUntil(() => Callbacks.Texts("AndroidPayResponse").Any()));
        Assert.Equal("0", Callbacks.Texts("AndroidPayResponse").Single());
        Assert.True(Server.Services.Payments.IsPaid(order.PrepayId));
        Assert.Null(Activity.Payment.Sheet);
        // The sheet was the root's only child, so zero shows that closing it left nothing behind.
        Assert.Equal(0, GRoot.Instance.NumChildren);
    }

    [Fact]
    public void Cancelling_answers_minus_2_and_leaves_the_order_unpaid()
    {
        var order = Server.Services.Payments.Create(41, 7, 1800);

        Pay(order.PrepayId);
        Click(Activity.Payment.Sheet!.CancelButton);
        Headless.Step();

        Assert.Equal("-2", Callbacks.Texts("AndroidPayResponse").Single());
        Assert.False(Server.Services.Payments.IsPaid(order.PrepayId));
        // No request at all: the order is unpaid because none was sent, not because the server
        // refused it.
        Assert.Equal(0, Server.Hits("/platform/pay/settle"));
        Assert.Null(Activity.Payment.Sheet);
    }

    [Fact]
    public void The_sheet_takes_every_touch_while_it_is_open()
    {
        var behind = new GButton { Name = "behind" };
        behind.SetSize(GRoot.Instance.Width, GRoot.Instance.Height);
        var clicked = false;
        behind.OnClick.Add(() => clicked = true);
        // Added before the sheet opens, and as large as the root, so the press at (3, 3) would
        // reach this button if the sheet let touches through.
        GRoot.Instance.AddChild(behind);

        Pay(Server.Services.Payments.Create(41, 7, 1800).PrepayId);
        GRoot.Instance.ProcessPointer(3, 3, true);
        GRoot.Instance.ProcessPointer(3, 3, false);

        Assert.False(clicked);
        Assert.NotNull(Activity.Payment.Sheet);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_order_the_server_does_not_confirm_answers_minus_1(bool paidBefore)
    {
        var prepayId = "unknown-order";
        if (paidBefore)
        {
            prepayId = Server.Services.Payments.Create(41, 7, 1800).PrepayId;
            // Settles the order directly in the service, so the sheet's own attempt is the second
            // one for this order and is not confirmed.
            Server.Services.Payments.Settle(prepayId, UserId.ToString(), Server.SignIn(UserId));
        }

        Pay(prepayId);
        Click(Activity.Payment.Sheet!.PayButton);

        Assert.True(Headless.StepUntil(() => Callbacks.Texts("AndroidPayResponse").Any()));
        Assert.Equal("-1", Callbacks.Texts("AndroidPayResponse").Single());
    }

    [Fact]
    public void A_second_payment_while_one_is_open_is_refused()
    {
        var order = Server.Services.Payments.Create(41, 7, 1800);
        Pay(order.PrepayId);
        var first = Activity.Payment.Sheet;

        Pay(order.PrepayId);
        Headless.Step();

        // This answer belongs to the second call; the first sheet stays open, the same object as
        // before, and has not answered yet.
        Assert.Equal("-1", Callbacks.Texts("AndroidPayResponse").Single());
        Assert.Same(first, Activity.Payment.Sheet);
    }

    [Fact]
    public void Cancel_is_ignored_once_the_order_is_on_its_way()
    {
        var order = Server.Services.Payments.Create(41, 7, 1800);
        Pay(order.PrepayId);
        var sheet = Activity.Payment.Sheet!;

        Click(sheet.PayButton);
        // FireClick raises the click without a hit test, so the cancel handler is reached even if
        // the sheet covers or disables the button for the pointer while it waits.
        sheet.CancelButton.FireClick();

        Assert.True(Headless.StepUntil(() => Callbacks.Texts("AndroidPayResponse").Any()));
        // Comparing the whole list also shows that the late cancel added no -2 of its own.
        Assert.Equal(["0"], Callbacks.Texts("AndroidPayResponse"));
    }

    [Fact]
    public void Without_a_signed_in_user_nothing_is_settled()
    {
        var order = Server.Services.Payments.Create(UserId, 7, 1800);
        // Cleared after installation, so the user is looked up when paying. Without one the
        // attempt fails before any request, as the hit count of zero confirms.
        Activity.Settings.SignedInUser = null;

        Pay(order.PrepayId);
        Click(Activity.Payment.Sheet!.PayButton);

        Assert.True(Headless.StepUntil(() => Callbacks.Texts("AndroidPayResponse").Any()));
        Assert.Equal("-1", Callbacks.Texts("AndroidPayResponse").Single());
        Assert.False(Server.Services.Payments.IsPaid(order.PrepayId));
        Assert.Equal(0, Server.Hits("/platform/pay/settle"));
    }

    [Fact]
    public void Another_users_order_is_not_paid_and_the_token_stays_out_of_the_log()
    {
        // The order belongs to user 42, while the sheet pays with the token of user 41.
        var order = Server.Services.Payments.Create(UserId + 1, 7, 1800);

        Pay(order.PrepayId);
        Click(Activity.Payment.Sheet!.PayButton);

        Assert.True(Headless.StepUntil(() => Callbacks.Texts("AndroidPayResponse").Any()));
        Assert.Equal("-1", Callbacks.Texts("AndroidPayResponse").Single());
        Assert.False(Server.Services.Payments.IsPaid(order.PrepayId));
        var token = Activity.Settings.SignedInUser!()!.Value.Token;
        // Stack traces are searched too, since a logged exception could carry the token there and
        // not in its message.
        Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains(token, StringComparison.Ordinal) || e.StackTrace.Contains(token, StringComparison.Ordinal));
    }
}
