using System.Collections;
using Engine;
using Google.Protobuf;
using Gui;
using LocalServer;
using Mvc;
using Network;

// In namespace Desktop, not Desktop.Demos: that name is the demo registry's.
namespace Desktop;

// The coupon demo: a visitor signs in on the local server, gains the channel coupon there, and the
// coupon window opens with it. "使用" asks the parental gate; a passed gate says where the store
// page would open. The store itself is not part of this demo.
[Demo("coupon")]
public sealed class CouponDemo : IBoot
{
    public const string SceneName = "Coupon";
    public const string StoreText = "这里会打开商店页面。";

    private readonly StoreStandIn store = new();
    private LocalGameServer? server;
    private bool booted;

    public void Prepare(HostOptions options)
    {
        ContentCache.PrepareFor(options);
    }

    public void Boot()
    {
        booted = true;
        // A server of its own that forgets everything when the demo ends.
        server = new LocalGameServer();
        var root = server.Start().TrimEnd('/');
        AppWiring.Install(AddressResource.For(root));
        AppServices.Current.UpdateUrl = () => "";
        AppServices.Current.ApiUrl = () => server.ApiUrl;
        AssetsManager.Initialize();
        SceneManager.RegisterScene(SceneName, _ =>
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f));
        SceneManager.LoadScene(SceneName);

        var facade = AppFacade.GetInstance();
        facade.RegisterProxy(new ConfigProxy());
        ServerProxy.RegisterNewLoginOp((int)OpCode.VisitorLogin);
        facade.RegisterSystem<NetworkSystem>();
        facade.RegisterMediator(store);
        CoroutineHelper.Run(SignInWithCoupon());
    }

    private static IEnumerator SignInWithCoupon()
    {
        var facade = AppFacade.GetInstance();
        var proxy = facade.RetrieveProxy<ServerProxy>()!;
        var login = proxy.RawRequest((int)OpCode.VisitorLogin, new VisitorLoginReq { Code = "coupon-demo-" + Guid.NewGuid(), Channel = "desktop" }.ToByteArray());
        yield return login;
        if (!login.Succeed || login.Resp == null)
        {
            Debug.LogError("Coupon demo: the visitor sign-in failed.");
            yield break;
        }
        var signedIn = VisitorLoginResp.Parser.ParseFrom(login.Resp);
        (proxy.userID, proxy.token) = (signedIn.User.UserId, signedIn.Token);
        PlayerPrefs.SetString("userID", signedIn.User.UserId);

        var gain = proxy.Request<UserGainCouponReq, UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 0, AppChannel = "desktop" });
        yield return gain;

        facade.RegisterSystem<Coupon.System>();
        facade.SendNotification(Coupon.Noti.CouponNetworkRequest);
        while (facade.RetrieveProxy<Coupon.Proxy>()?.mUserCouponResp == null) yield return null;
        facade.SendNotification(Coupon.Noti.CheckCouponInit, (int)Coupon.Parameter.CouponInitType.common);
    }

    public void Dispose()
    {
        if (!booted) return;
        booted = false;
        // The note and the gate are not mediators, so the facade's tear-down leaves them on the root;
        // the note is closed as a box, which lets its package go with the bundles.
        store.Note?.Cleanup();
        GRoot.Instance.RemoveChildren(dispose: true);
        AppFacade.PurgeInstance();
        AssetsManager.Dispose();
        AppWiring.Reset();
        server?.Dispose();
    }

    // Where the store page would answer: a note instead of the page.
    private sealed class StoreStandIn() : Mediator("Desktop.CouponDemo.StoreStandIn")
    {
        public override IList<string> ListNotificationInterests() => [Coupon.Noti.ShowStorePage];

        public MessageBox? Note { get; private set; }

        public override void HandleNotification(INotification notification) => Note = MessageBox.ShowAlertBox(StoreText, "提示");
    }
}
