/*
 * Shows the coupon pop-up and fills it once, when the mediator is registered. OnRegister builds
 * the view, wires the buttons, picks the controller page from the proxy's coupon type and lets
 * RefreshByCouponType write the texts from the matching config row. The buttons change nothing
 * themselves: they send CouponQuit or UseCoupon, and the feature's commands close the window or
 * open the store.
 */
using System.Globalization;
using Engine;
using Gui;

namespace Coupon;

// The coupon window: the offer of the user's coupon with its two discounts and its deadline; "使用"
// leads through the parental gate to the store page, the back button closes it.
[AppFramework.Lua.LuaOpen]
public class Mediator : BaseUIMediator
{
    public const string Package = "Coupon";
    public const string Component = "CouponMain";
    public const string GateTitle = "去看看";

    // The pages of the view's controller "ctrl_type".
    public enum ctrl_coupon_type
    {
        /// <summary>
        /// These numbers differ from Proxy.UserType, where channel is 1 and newconsumer is 2, so
        /// OnRegister maps between the two by name and a plain cast would pick the wrong page.
        /// </summary>
        channel = 0,
        newConsumer = 1,
    }

    public GComponent? mUI;
    public Proxy? mProxy;

    public override void OnRegister()
    {
        base.OnRegister();
        InitView(Package, Component);
        mUI = GetUIComponent();
        mProxy = AppFacade.GetInstance().RetrieveProxy<Proxy>();
        if (mUI == null)
        {
            Debug.LogError("@@@Coupon mediator err: no view " + Package + "/" + Component);
            return;
        }
        mUI.SortingOrder = UISortingOrder.Dialog;
        // Both buttons are wired before the proxy and coupon are checked, so the window can still
        // be closed when its texts stay unfilled.
        mUI.GetChild("btn_back")?.OnClick.Set(() => SendNotification(Noti.CouponQuit));
        mUI.GetChild("btn_use")?.OnClick.Set(OpenGate);
        if (mProxy == null) return;

        var type = mProxy.GetCouponType();
        var page = type switch
        {
            Proxy.UserType.newconsumer => ctrl_coupon_type.newConsumer,
            Proxy.UserType.channel => ctrl_coupon_type.channel,
            _ => (ctrl_coupon_type?)null,
        };
        // Reached for UserType.common, which the proxy also returns when the feature is off, no
        // reply has come or the user has no coupon; the window then closes itself through
        // CouponQuit.
        if (page == null)
        {
            Debug.LogError("@@@Coupon mediator err: undefined type");
            SendNotification(Noti.CouponQuit);
            return;
        }
        if (mUI.GetController("ctrl_type") is { } controller) controller.SelectedIndex = (int)page;
        RefreshByCouponType(mUI, mProxy);
    }

    // Only a passed gate uses the coupon; closing the gate leaves the window as it is.
    private void OpenGate() =>
        ParentVerificationWin.CreateWin(() => SendNotification(Noti.UseCoupon), null, GateTitle, UISortingOrder.Dialog);

    private static void RefreshByCouponType(GComponent ui, Proxy proxy)
    {
        // Without a config row the window stays open with whatever texts the view already holds.
        if (proxy.GetCurrentCouponConfig() is not { } row)
        {
            Debug.LogError("@@@RefreshByCouponType err: config is null");
            return;
        }
        // Each "{0}" becomes the sum of both discounts: 30 permanent and 20 for the year give
        // "50".
        SetText(ui, "text_content", row.TextContent.Replace("{0}", Number(row.PermanentDiscount + row.YearDiscount)));
        SetText(ui, "text_year_discount", "¥ " + Number(row.YearDiscount));
        SetText(ui, "text_year_limit", "满" + Number(row.YearLimit) + "可用");
        SetText(ui, "text_year", row.TextYear);
        SetText(ui, "text_permanent_discount", "¥ " + Number(row.PermanentDiscount));
        SetText(ui, "text_permanent_limit", "满" + Number(row.PermanentLimit) + "可用");
        SetText(ui, "text_permanent", row.TextPermanent);
        // GetDeadline returns an empty string when it has no date to show, so "{0}" then simply
        // disappears from the text.
        SetText(ui, "text_deadline", row.TextTime.Replace("{0}", proxy.GetDeadline()));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(GComponent ui, string name, string text)
    {
        // A child missing from the view costs only its own text; the remaining fields are still
        // filled.
        if (ui.GetChild(name) is { } field) field.Text = text;
        else Debug.LogWarning("@@@Coupon view has no " + name);
    }
}
