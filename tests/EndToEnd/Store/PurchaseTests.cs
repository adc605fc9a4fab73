/*
 * Follows a purchase from the page's buy button to the payment and on to the server's record of
 * the membership. With the payment app installed, the host shows a sheet whose buttons send a
 * result back; without it, a window shows a QR code for the order. Either way the server decides
 * whether the order is paid, so tests check the app's notifications and notices and then ask the
 * server itself through VipState. The base class supplies the run, the recorder of notifications
 * and the log.
 */
using Google.Protobuf;
using Host;
using Network;
using Store;
using ZXing;
using ZXing.Common;

namespace EndToEnd.Store;

// Buying from the page, paying on the host's sheet or by the QR code, and the results that come back,
// against the local server.
public sealed class PurchaseTests : StoreTest
{
    private const int Month = 101;
    private const string Paid = "购买成功，快去学习吧！";
    private const string Failed = "购买失败，请稍后再试";

    private static PaymentStandIn Payment => HostActivity.Current!.Payment;

    /// <summary>
    /// Leaves the sheet open for the caller to pay or cancel. It appears some frames after the
    /// click, hence the wait.
    /// </summary>
    private void BuyOnSheet(int itemId)
    {
        StoreScreen.Click(StoreScreen.Buy(itemId));
        Assert.True(Run.StepUntil(() => Payment.Sheet is not null), "no payment sheet");
    }

    /// <summary>
    /// Asks the server directly with the signed-in user's id and token, so the answer is the
    /// server's record and not the app's copy of it. The request is an envelope with one message,
    /// and its reply is picked out by the same command number; Single throws unless there is
    /// exactly one. The call blocks, and no frame is stepped meanwhile.
    /// </summary>
    private int VipState()
    {
        using var http = new HttpClient();
        var envelope = new CommonReq { Uid = Proxy.userID, Token = Proxy.token, Msgarr = { new Submsg { Cmd = (int)OpCode.UserAccount, Body = new UserAccountReq().ToByteString() } } };
        using var response = http.Send(new HttpRequestMessage(HttpMethod.Post, Run.Backend.Server.ApiUrl) { Content = new ByteArrayContent(envelope.ToByteArray()) });
        var reply = CommonResp.Parser.ParseFrom(response.Content.ReadAsStream());
        return UserAccountResp.Parser.ParseFrom(reply.Msgarr.Single(m => m.Cmd == (int)OpCode.UserAccount).Body).VipState;
    }

    [Fact]
    public void A_payment_on_the_sheet_counts_once_the_server_has_it_and_a_repeated_result_changes_nothing()
    {
        OpenShown();
        BuyOnSheet(Month);
        Assert.True(StoreScreen.Mediator is not null, "the page stays open while the sheet pays");
        StoreScreen.Click(Payment.Sheet!.PayButton);

        Assert.True(Run.StepUntil(() => StoreScreen.Notice == Paid), "no success notice");
        Assert.Equal(1, Seen.Count(StoreNoti.BuyItem_Suc));
        Assert.Equal(1, VipState());
        var user = Proxy.userID;
        Assert.True(Logged($"[Event][mmsc101][userType:0][storeType:{Month}][userID:{user}]"));
        Assert.True(Logged($"[Event][mmsc102][userType:0][storeType:{Month}][userID:{user}]"));
        Assert.True(Logged($"[Event][{StoreEvents.ResultEvent(StoreEvents.Footprint, Month)}][userType:0][payStatus:true]"));

        // The same result is sent a second time by hand. Thirty frames give a wrongly repeated
        // success or failure time to show before the counts are checked.
        HostActivity.Current!.SendCallback(PaymentStandIn.Callback, PaymentStandIn.Paid);
        Steps(30);
        Assert.Equal(1, Seen.Count(StoreNoti.BuyItem_Suc));
        Assert.Equal(0, Seen.Count(StoreNoti.NetworkRespone_BuyItem_Fail));
        Assert.True(StoreScreen.Shown);
    }

    [Fact]
    public void A_cancelled_payment_shows_the_failure_for_the_item_of_the_order()
    {
        OpenShown();
        BuyOnSheet(Month);
        StoreScreen.Click(Payment.Sheet!.CancelButton);

        Assert.True(Run.StepUntil(() => StoreScreen.Notice == Failed), "no failure notice");
        Assert.True(Logged($"[IAP][PurchaseFailed][itemId:{Month}][Error:安卓购买失败]"));
        Assert.True(Logged($"[Event][{StoreEvents.ResultEvent(StoreEvents.Footprint, Month)}][userType:0][payStatus:false]"));
        Assert.Equal(0, Seen.Count(StoreNoti.BuyItem_Suc));
        // The notice is only the app's view; this confirms that the server granted nothing.
        Assert.Equal(0, VipState());
    }

    [Fact]
    public void The_hosts_word_alone_is_not_a_payment()
    {
        OpenShown();
        BuyOnSheet(Month);

        // The host claims success while the order was never paid.
        HostActivity.Current!.SendCallback(PaymentStandIn.Callback, PaymentStandIn.Paid);

        // The app takes the host's result as a reason to ask the server, which knows of no payment
        // for this order, so the claim ends as a failure.
        Assert.True(Run.StepUntil(() => StoreScreen.Notice == Failed), "no failure notice");
        Assert.Equal(0, Seen.Count(StoreNoti.BuyItem_Suc));
        Assert.Equal(0, VipState());
    }

    [Fact]
    public void A_late_result_after_the_store_was_reopened_reports_the_item_of_its_order()
    {
        OpenShown();
        BuyOnSheet(Month);
        var facade = AppFacade.GetInstance();
        // Stands for closing and reopening the store while the sheet is still up. The new
        // StoreProxy has no current item, as the 0 below shows, so the item reported later can
        // come only from the order.
        facade.RemoveSystem<StoreSystem>();
        facade.RegisterSystem<StoreSystem>();
        Assert.Equal(0, facade.RetrieveProxy<StoreProxy>()!.GetCurrPayItemID());

        StoreScreen.Click(Payment.Sheet!.PayButton);

        Assert.True(Run.StepUntil(() => Seen.Count(StoreNoti.BuyItem_Suc) == 1), "no success");
        Assert.True(Logged($"[Event][mmsc102][userType:0][storeType:{Month}]"));
        Assert.Equal(1, VipState());
    }

    [Fact]
    public void Without_the_payment_app_the_page_closes_and_the_QR_window_pays_by_the_orders_code()
    {
        OpenShown();
        // With no package installed, the host has no payment app to open, which sends the purchase
        // to the QR code. It must be set before the click.
        HostActivity.Current!.Settings.InstalledPackages = [];
        StoreScreen.Click(StoreScreen.Buy(Month));

        // No frame is stepped after the click, so the page has to close within it. It closes
        // without the usual closed notification, as the next check shows.
        Assert.Null(StoreScreen.Mediator);
        Assert.Equal(0, Seen.Count(StoreNoti.Store_Mediator_closed));
        Assert.Contains((StoreNoti.PaymentCodeOpen, (object?)Month), Seen.Seen);
        Gui.GLoader? code = null;
        // The assignment inside the condition keeps the loader on which the picture finally
        // arrived. Until then the window, its child or the texture may be missing, and each of
        // these counts as not yet.
        Assert.True(Run.StepUntil(() => (code = QrWindow()?.GetChild("qrcode") as Gui.GLoader)?.Texture is not null), "no QR code: " + string.Join(" | ", Logs.Entries.Where(e => e.Type != Engine.LogType.Log).Select(e => e.Message).TakeLast(3)));
        Assert.Equal("等待支付…", QrWindow()!.GetChild("status")!.Text);

        // A parent's phone scans the code and pays the order it names.
        var texture = (Engine.Texture2D)code!.Texture!.Native!;
        // Decodes the picture on the screen and not a text kept by the app, so this fails as well
        // when the code is drawn unreadably.
        var text = new BarcodeReaderGeneric().Decode(new RGBLuminanceSource(Rgb(texture), texture.width, texture.height, RGBLuminanceSource.BitmapFormat.RGB24))?.Text;
        Assert.StartsWith("weixin://wxpay/bizpayurl?pr=", text);
        using (var http = new HttpClient())
        {
            var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["prepayId"] = text!["weixin://wxpay/bizpayurl?pr=".Length..], ["uid"] = Proxy.userID, ["token"] = Proxy.token,
            });
            // Pays at the server behind the app's back. No callback reaches the host, so the
            // success below shows that the window finds out about the payment by itself.
            using var settled = http.Send(new HttpRequestMessage(HttpMethod.Post, Run.Backend.BaseUrl + "/platform/pay/settle") { Content = form });
            Assert.True(settled.IsSuccessStatusCode);
        }

        Assert.True(Run.StepUntil(() => Seen.Count(StoreNoti.BuyItem_Suc) == 1), "the paid order was not seen");
        Assert.Equal("支付成功，谢谢！", QrWindow()!.GetChild("status")!.Text);
        Assert.True(Logged($"[Event][mmsc102][userType:0][storeType:{Month}]"));
        Assert.Equal(1, VipState());
        ((Gui.GButton)QrWindow()!.GetChild("closeBtn")!).FireClick();
        // Checked without a frame in between, so the close button must remove the window at once.
        Assert.Null(QrWindow());
    }

    [Fact]
    public void A_payment_request_that_names_no_store_item_starts_nothing_and_its_text_is_not_logged()
    {
        // The body is a text where a store item is expected. It must neither open the sheet nor
        // turn up in the log, as it might be something private.
        AppFacade.GetInstance().SendNotification(PlatformDesktop.PayInfoNotification, "secret-code-1234");
        Steps(10);

        Assert.True(Logged("Store: a payment without a store item is not started"));
        Assert.DoesNotContain(Lines, l => l.Contains("secret-code-1234", StringComparison.Ordinal));
        Assert.Null(Payment.Sheet);
    }

    /// <summary>
    /// Null both when the window's mediator is not registered and when its view is not a component,
    /// so callers can use it to ask whether the window is open.
    /// </summary>
    private static Gui.GComponent? QrWindow() =>
        AppFacade.GetInstance().RetrieveMediator("Game/Store/PaymentCodeMediator") is AppFramework.Lua.LuaMediator { ViewComponent: Gui.GComponent view } ? view : null;

    /// <summary>
    /// Packs the pixels as three bytes each, in the RGB24 order the decoder is told to expect, and
    /// drops the alpha. Pixel 2, for example, fills bytes 6, 7 and 8.
    /// </summary>
    private static byte[] Rgb(Engine.Texture2D texture)
    {
        var pixels = texture.GetPixels32();
        var bytes = new byte[pixels.Length * 3];
        for (var i = 0; i < pixels.Length; i++) (bytes[i * 3], bytes[i * 3 + 1], bytes[i * 3 + 2]) = (pixels[i].r, pixels[i].g, pixels[i].b);
        return bytes;
    }
}
