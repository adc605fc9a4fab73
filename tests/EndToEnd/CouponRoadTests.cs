/*
 * Starts the app three times on one data folder, so that what one run leaves behind decides what
 * the next one shows. The first run finds no coupon and then gains one from the server, the second
 * shows the window and takes it through the parental gate, and the third must stay quiet. Started
 * brings each run to the point where the coupon's answer is in, Answer solves the gate, and
 * Recorder counts the notification that asks for the store page.
 */
using Engine;
using Gui;
using Mvc;
using Network;

namespace EndToEnd;

// The coupon on the main road: the scripts register the coupon system, fetch the coupon after the
// sign-in and ask for the once-per-version pop-up; "使用" passes the parental gate to the store page.
public sealed class CouponRoadTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-coupon-").FullName;

    /// <summary>
    /// Kept for the failure message of the second run, which quotes the warnings, errors and coupon
    /// lines when no window appears.
    /// </summary>
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        SharedContent.TryDelete(data);
    }

    private static Coupon.Mediator? Window => AppFacade.GetInstance().RetrieveMediator<Coupon.Mediator>();

    // A start until the coupon's answer has been handled.
    private static void Started(AppRun run)
    {
        // Without this wait, "no window" would also hold for a run whose answer is still on its
        // way. The two further steps give the scripts time to act on the answer.
        run.ShowsHome();
        Assert.True(run.StepUntil(() => AppFacade.GetInstance().RetrieveProxy<Coupon.Proxy>()?.mUserCouponResp is not null), "the coupon was never fetched");
        run.Host.Step(2);
    }

    [Fact]
    public void A_coupon_on_the_server_pops_up_once_per_version_and_use_passes_the_gate_to_the_store_page()
    {
        // Each run is closed before the next one starts, since the runs share the app's singletons
        // and the data folder.
        using (var first = new AppRun(data))
        {
            Started(first);
            Assert.Null(Window); // no coupon yet
            var proxy = AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;
            var gain = proxy.Request<UserGainCouponReq, UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 0, AppChannel = "desktop" });
            Assert.True(first.StepUntil(() => gain.isDone));
            Assert.Equal(ResultCode.Success, gain.Resp!.Result);
        }

        using (var second = new AppRun(data))
        {
            Started(second);
            var window = Window;
            Assert.True(window != null, string.Join("\n", log.Entries.Where(e => e.Type != LogType.Log || e.Message.Contains("oupon") || e.Message.Contains("券")).Select(e => e.Type + " " + e.Message)));
            Assert.Equal("¥ 30", window.mUI!.GetChild("text_year_discount")!.Text);
            // Registered before the click, since a mediator hears only what is sent after its
            // registration.
            var store = new Recorder(Coupon.Noti.ShowStorePage);
            AppFacade.GetInstance().RegisterMediator(store);

            ((GButton)window.mUI.GetChild("btn_use")!).FireClick();
            var gate = AppScreen.Dialog("家长验证")!;
            // Still zero while the gate is open: the click alone must not lead to the store.
            Assert.Equal(0, store.Seen);
            Answer(gate);

            Assert.Equal(1, store.Seen);
            Assert.Null(Window);
        }

        using var third = new AppRun(data);
        Started(third);
        Assert.Null(Window); // the same version and user: shown once
    }

    /// <summary>
    /// Reads the two factors from the ends of the formula and types their product digit by digit.
    /// The keys run 1 to 9 and then 0, so 7 * 8 = 56 presses children 4 and 5, and a product of 0
    /// presses child 9.
    /// </summary>
    private static void Answer(GComponent gate)
    {
        const string numerals = "零壹贰叁肆伍陆柒捌玖";
        var formula = gate.GetChild("formula")!.Text;
        var product = numerals.IndexOf(formula[0]) * numerals.IndexOf(formula[^1]);
        var keys = (GList)gate.GetChild("numberlist")!;
        foreach (var c in product.ToString()) ((GButton)keys.GetChildAt((c - '0' + 9) % 10)).FireClick();
        ((GButton)gate.GetChild("jumpBtn")!).FireClick();
    }

    /// <summary>
    /// Listens for the one notification name it is given and counts its arrivals, so a test can
    /// check both that it was sent and that it was sent once.
    /// </summary>
    private sealed class Recorder(string name) : Mediator("CouponRoadTests.Recorder")
    {
        public int Seen { get; private set; }

        public override IList<string> ListNotificationInterests() => [name];

        public override void HandleNotification(INotification notification) => Seen++;
    }
}
