using System.Globalization;
using Gui;
using Host;
using Store;

namespace EndToEnd.Store;

// The store page as the user sees and works it: the gate in front of it, its page, its controls.
public static class StoreScreen
{
    public static StoreMediator? Mediator => AppFacade.GetInstance().RetrieveMediator<StoreMediator>();

    public static NativeWebView? View => Mediator?.webView as NativeWebView;

    public static GComponent? Page => View?.Page;

    public static string? Notice => Page?.GetChild("notice")?.Text;

    // Up, ready and done sliding in, with the overlay gone.
    public static bool Shown => Mediator is { isGetWebResp: true, webView.IsShown: true } && View!.Page is not null
        && AppFacade.GetInstance().RetrieveMediator<Loading.LoadingMediator>() is null && View.Page.Parent!.Y == 0;

    // Opens the parental gate as the store's senders do; the answer typed and submitted when pass is true.
    public static ParentVerificationWin OpenThroughGate(bool pass)
    {
        var gate = ParentVerificationWin.CreateWin(() => AppFacade.GetInstance().SendNotification(StoreNoti.ShowStorePage), null);
        var panel = gate.Panel!;
        var answer = gate.numberarr[0] * gate.numberarr[1] + (pass ? 0 : 1);
        foreach (var digit in answer.ToString(CultureInfo.InvariantCulture)) gate.OnclickBtnNumber(panel, digit - '0');
        ((GButton)panel.GetChild("jumpBtn")!).FireClick();
        return gate;
    }

    public static void Post(string value, params (string Name, string Value)[] args) => Post("action", value, args);

    public static void Post(string path, string? value, params (string Name, string Value)[] args)
    {
        var all = args.ToDictionary(a => a.Name, a => a.Value);
        if (value is not null) all["value"] = value;
        View!.Post(new PageAction(path, all));
    }

    public static GButton Buy(int itemId) => (GButton)((GComponent)Page!.GetChild("item" + itemId)!).GetChild("buy")!;

    public static void Redeem(string code)
    {
        ((GTextInput)Page!.GetChild("redeemCode")!).Text = code;
        ((GButton)Page.GetChild("redeemButton")!).FireClick();
    }

    public static void Click(GObject target)
    {
        var r = target.ScreenRect;
        GRoot.Instance.ProcessPointer(r.X + r.Width / 2, r.Y + r.Height / 2, true);
        GRoot.Instance.ProcessPointer(r.X + r.Width / 2, r.Y + r.Height / 2, false);
    }
}
