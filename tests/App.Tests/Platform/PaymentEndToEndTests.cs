/*
 * Runs a WeChat payment through the whole chain: WXPay opens the host's sheet, a click on one of
 * its buttons decides the outcome, and the recorder catches the notification that the scripts
 * would get. The constructor joins a signed-in local server, the host and the facade, and Dispose
 * takes them down before the base class does its part. Platform, bridge and UI root are static, so
 * they are reset on both sides of a test, and the shared collection keeps its classes from running
 * in parallel.
 */
using Gui;
using Host;
using Mvc;
using TestSupport;

namespace App.Tests.Platform;

// From the scripts' WXPay through the host's sheet and the local server back to the store's notification.
[Collection(AnalyticsCollection.Name)]
public sealed class PaymentEndToEndTests : PlatformTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so the server and the recorder exist
    /// before the app world does.
    /// </summary>
    private readonly PlatformServer server = new();
    private readonly HostActivity activity;
    private readonly NotificationRecorder recorder = new(PlatformDesktop.BuySucceeded, PlatformDesktop.BuyFailed);

    public PaymentEndToEndTests()
    {
        GRoot.ResetInstance();
        var token = server.SignIn(41);
        activity = HostActivity.Install(new HostSettings { ServerUrl = server.BaseUrl, SignedInUser = () => ("41", token) });
        PlatformUtil.platform = null;
        NativeToAppBridge.instance = null;
        AppFacade.GetInstance().RegisterMediator(recorder);
        AppFacade.GetInstance().RegisterProxy(new StoreProxyProbe());
    }

    public override void Dispose()
    {
        HostActivity.Uninstall();
        PlatformUtil.platform = null;
        NativeToAppBridge.instance = null;
        GRoot.ResetInstance();
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// User 41 is the one the constructor signed in, and the item is the one the probe reports.
    /// </summary>
    private string Order() => server.Services.Payments.Create(41, StoreProxyProbe.ItemId, 1800).PrepayId;

    private void Pay(string prepayId) =>
        PlatformUtil.GetInstance().WXPay("wx-app", "partner-1", prepayId, "Sign=WXPay", "nonce", "1714550400", "sign");

    private static void Click(GObject target)
    {
        var r = target.ScreenRect;
        GRoot.Instance.ProcessPointer(r.X + r.Width / 2, r.Y + r.Height / 2, true);
        GRoot.Instance.ProcessPointer(r.X + r.Width / 2, r.Y + r.Height / 2, false);
    }

    [Fact]
    public void Paying_on_the_sheet_reports_the_bought_item_once_the_server_settled_it()
    {
        var prepayId = Order();

        Pay(prepayId);
        // No step lies between Pay and this click, so the sheet has to be open as soon as WXPay
        // returns.
        Click(activity.Payment.Sheet!.PayButton);
        Assert.True(Host.StepUntil(() => recorder.Seen.Count > 0));

        Assert.Equal((PlatformDesktop.BuySucceeded, (object?)StoreProxyProbe.ItemId), Assert.Single(recorder.Seen));
        Assert.True(server.Services.Payments.IsPaid(prepayId));
    }

    [Fact]
    public void Cancelling_the_sheet_reports_the_failure_of_that_item()
    {
        var prepayId = Order();

        Pay(prepayId);
        Click(activity.Payment.Sheet!.CancelButton);
        Assert.True(Host.StepUntil(() => recorder.Seen.Count > 0));

        var (name, body) = Assert.Single(recorder.Seen);
        Assert.Equal(PlatformDesktop.BuyFailed, name);
        // A failure carries a table with the item under itemId, whereas a success carries the bare
        // number.
        Assert.Equal(StoreProxyProbe.ItemId, ((Dictionary<string, object>)body!)["itemId"]);
        Assert.False(server.Services.Payments.IsPaid(prepayId));
    }

    // Stands in for the store's proxy: the item of the purchase in progress.
    private sealed class StoreProxyProbe() : Proxy(PlatformDesktop.StoreProxyName), IStorePayment
    {
        /// <summary>
        /// Differs from 0, the item that is reported when no store proxy is registered.
        /// </summary>
        public const int ItemId = 7;

        public int GetCurrPayItemID() => ItemId;
    }
}
