/*
 * Plays the coupon demo headless from Demos.Create to the store message. Prepare works on the
 * options before the host is made from them, and Boot runs only once the host exists. The test
 * then steps frames until the coupon window's mediator is registered, reads the window, and solves
 * the gate's sum through its own buttons.
 */
using Desktop;
using Engine;
using Gui;

namespace EndToEnd;

// The coupon demo signs a visitor in with a coupon on its own server and shows the coupon window;
// "使用" asks the parental gate first.
public sealed class CouponDemoTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("coupon-demo-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    [Fact]
    public void The_demo_shows_the_channel_coupon_and_use_passes_the_gate()
    {
        Assert.Contains("coupon", Demos.Names);
        var options = new HostOptions { DataPath = data, ConsoleLog = false, ScreenWidth = 1280, ScreenHeight = 720, FrameStep = 0.1 };
        var demo = Demos.Create("coupon");
        demo.Prepare(options);
        using var host = new HeadlessHost(options);
        using (demo)
        {
            demo.Boot();
            Assert.True(host.StepUntil(() => AppFacade.GetInstance().RetrieveMediator<Coupon.Mediator>() != null, maxFrames: 2000, timeoutSeconds: 20), "no coupon window");
            var window = AppFacade.GetInstance().RetrieveMediator<Coupon.Mediator>()!.mUI!;
            Assert.Equal("¥ 30", window.GetChild("text_year_discount")!.Text);
            Assert.Equal(Coupon.Proxy.UserType.channel, AppFacade.GetInstance().RetrieveProxy<Coupon.Proxy>()!.GetCouponType());
            Assert.StartsWith("有效期至20", window.GetChild("text_deadline")!.Text);

            ((GButton)window.GetChild("btn_use")!).FireClick();
            var gate = AppScreen.Dialog("家长验证")!;
            // The store message must not be up yet: the click has opened only the gate.
            Assert.Null(AppScreen.Dialog("提示"));
            const string numerals = "零壹贰叁肆伍陆柒捌玖";
            var formula = gate.GetChild("formula")!.Text;
            // A numeral's index in the string is its value, and the formula's first and last
            // characters are the factors: 叁 and 柒 give 3 * 7 = 21.
            var product = numerals.IndexOf(formula[0]) * numerals.IndexOf(formula[^1]);
            // The keys run 1 to 9 and then 0, so digit 1 is child 0, 9 is child 8 and 0 is child
            // 9.
            foreach (var c in product.ToString()) ((GButton)((GList)gate.GetChild("numberlist")!).GetChildAt((c - '0' + 9) % 10)).FireClick();
            ((GButton)gate.GetChild("jumpBtn")!).FireClick();
            host.Step(2);

            Assert.Equal(CouponDemo.StoreText, AppScreen.Dialog("提示")?.GetChild("message")?.Text);
            Assert.Null(AppFacade.GetInstance().RetrieveMediator<Coupon.Mediator>());
        }
    }
}
