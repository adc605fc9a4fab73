/*
 * Follows a coupon through two starts of the app on one data folder. In the first the server gives
 * the account a coupon; in the second the reply that brings it is held back, then its window leads
 * through the parental gate to the store and back to the galaxy. Each recorded step is played only
 * after Until has seen the screen it needs, so the order of waits and steps matters. Screenshots
 * are taken on the way and their pixels are counted at the end.
 */
using EndToEnd.Store;
using Engine;
using LocalServer.Api;
using Network;
using TestSupport;

namespace EndToEnd;

// The coupon's road in a real window, driven by tests/EndToEnd/Roads/coupon.replay: the server is
// slow to give the coupon, the galaxy stands meanwhile, and the window's "使用" passes the gate to the store.
public sealed class RoadCouponTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-road-coupon-").FullName;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        SharedContent.TryDelete(data);
    }

    private static Coupon.Mediator? Window => AppFacade.GetInstance().RetrieveMediator<Coupon.Mediator>();

    private static int Count(string shot, float x, float y, float w, float h, byte r, byte g, byte b, int tolerance = 30) =>
        ScreenPixels.Count(RoadWindow.Picture(shot), x, y, w, h, r, g, b, tolerance);

    [WindowFact]
    public void A_coupon_the_server_is_slow_to_give_pops_up_over_the_galaxy_and_use_passes_the_gate_to_the_store()
    {
        var road = RoadReplay.Load("coupon");
        // The first window closes at the end of this block, before the second opens the same
        // folder and finds the coupon there.
        using (var first = new RoadWindow(data))
        {
            Assert.True(first.Until(() => RoadScreens.GalaxyStands), "the galaxy never stood after the first start");
            var proxy = AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;
            var gain = proxy.Request<UserGainCouponReq, UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 0, AppChannel = "desktop" });
            Assert.True(first.Until(() => gain.isDone) && gain.Resp!.Result == ResultCode.Success, "no coupon was given");
        }

        // Requests go one at a time: while the coupon's reply is held the start waits behind it.
        var slow = new ApiFault(ApiFaultKind.Slow, (int)OpCode.UserCoupon) { Times = 1, Pause = TimeSpan.FromSeconds(4) };
        // The fault is added during boot because the start itself asks for the coupon. It delays
        // one reply by four seconds.
        using var second = new RoadWindow(data, boot => boot.Backend!.Server.Faults.Add(slow));
        Assert.True(second.Until(() => log.Contains(LogType.Log, "Send server request " + (int)OpCode.UserCoupon)), "the coupon was never asked for");
        // These frames and the shot must fit into the four-second pause: once the reply is in, the
        // galaxy may stand and the next check would fail.
        second.Frames(60);
        var waiting = second.Shot("road-coupon-waiting.png");
        Assert.False(RoadScreens.GalaxyStands);
        Assert.True(RoadScreens.LoadingUp || AppFacade.GetInstance().RetrieveMediator<LoadingPanel.LoadingPanelMediator>() is not null, "nothing shows the start is under way");
        Assert.True(second.Until(() => Window?.mUI is not null), "the coupon window never came");
        second.Frames(30);
        var window = second.Shot("road-coupon-window.png");
        Assert.Equal("¥ 30", Window!.mUI!.GetChild("text_year_discount")!.Text);

        second.Play(road.Step("coupon"));
        Assert.True(second.Until(() => AppScreen.Dialog("家长验证") is not null, 5), "使用 asked no parental gate");
        // The answer depends on the question shown, so it is worked out here; the recording holds
        // only the tap that submits it.
        second.Play(RoadStoreTests.Answer(AppScreen.Dialog("家长验证")!));
        second.Play(road.Step("gate-submit"));
        Assert.True(second.Until(() => StoreScreen.Shown && Window is null && AppScreen.Dialog("家长验证") is null), "the right answer did not open the store page");
        second.Frames(30);
        var store = second.Shot("road-coupon-store.png");
        second.Play(road.Step("store"));
        Assert.True(second.Until(() => StoreScreen.Mediator is null && RoadScreens.GalaxyStands), "back from the store did not reach the galaxy");
        Assert.Empty(RoadScreens.Overlays);

        // The coupon box; the store page's sky.
        Assert.True(Count(window, 340, 110, 1240, 860, 0xFF, 0xF8, 0xEC, 10) > 200_000, "no coupon box");
        Assert.True(Count(window, 420, 380, 520, 320, 0xFF, 0xE6, 0xC7, 10) > 50_000, "no year ticket");
        Assert.True(Count(store, 0, 0, 1920, 1080, 233, 245, 255) > 100_000, "no store page");
    }
}
