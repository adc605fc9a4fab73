/*
 * Runs the web store page from registration to removal. OnRegister builds the view, starts the
 * first load and raises the wait overlay; the web view is shown once the page sends action 99 to
 * OnMessageReceived, which maps action numbers to notifications, events or closing. Outcomes
 * travel the other way: SendNotiToWebView puts a notice into a new address and loads it. A null
 * webView means there is no page to talk to, so messages and notices are dropped. Both ways of
 * closing meet in OnDelay_CloseStoreSystem, which removes the mediator.
 */
using System.Globalization;
using Config;
using Engine;
using GameSystems.App;
using Gui;
using Host;
using Loading;

namespace Store;

// The store page: a full-screen web view over the "Store" package's view. It keeps the wait overlay
// up until the page reports ready, turns the page's actions into notifications and reloads the page
// with a notice whenever a purchase, a restore or a redeem code has an outcome.
[AppFramework.Lua.LuaOpen]
public class StoreMediator : BaseUIMediator
{
    /// <summary>
    /// The numbers are part of the configuration's key: ReminderWord reads the notice text from row
    /// value + 100, so renumbering a member changes the text it shows.
    /// </summary>
    public enum ENUM_WebViewNotiType
    {
        E_None = 0,
        E_PurchaseFailed = 1,
        E_PurchaseSuc = 2,
        E_RestoreSuc = 3,
        E_HaveAllCourse = 4,
        E_CodeError = 5,
        E_CodeHasExchange = 6,
        E_CodeFailed = 7,
        E_CodeSucMonth = 8,
        E_CodeSucYear = 9,
        E_CodeSucAllCourse = 10,
        E_HaveMonthCode = 11,
        E_NotHaveWX = 12,
    }

    public const string Package = "Store";
    public const string Component = "Main";
    public const string WebViewObject = "WEBVIEWGO";
    public const string StageObject = "Stage";
    public const float Depth = -2000;
    public const float ShowSeconds = 0.4f;
    public const int TimeoutSeconds = 20;
    public const int RedeemConstant = 1011;
    // Above the store's own view, below the overlay and every dialog.
    public const int WebViewSortingOrder = UISortingOrder.Store + 50;

    public GComponent? mUI;
    public GObject? processingPurchasePanel;
    public IWebView? webView;
    /// <summary>
    /// Cleared on registration and set by the page's action 99, its sign that it is ready.
    /// </summary>
    public bool isGetWebResp;
    public string isNeedRedeem = "0";
    public string system = PlatformUtil.GetInstance().PlatformName();
    public AudioSource? audio;

    private GameObject? webViewObject;
    /// <summary>
    /// True while the stage audio is paused by ShowWebView, so PlayStage knows whether to resume it
    /// or start it.
    /// </summary>
    private bool pausedStage;

    public override void OnRegister()
    {
        base.OnRegister();
        InitView(Package, Component);
        mUI = GetUIComponent();
        if (mUI != null)
        {
            mUI.SortingOrder = UISortingOrder.Store;
            mUI.Z = Depth;
        }
        audio = GameObject.Find(StageObject)?.GetComponent<AudioSource>();
        processingPurchasePanel = mUI?.GetChild("processingPurchase");
        if (processingPurchasePanel != null) processingPurchasePanel.Visible = false;

        webViewObject = new GameObject(WebViewObject);
        webView = NativeWebView.Create(webViewObject, GRoot.Instance, WebViewSortingOrder);

        // A missing proxy or row counts as false. The flag must be settled before the first
        // GetUrl, which writes it into the address.
        var redeem = AppFacade.GetInstance().RetrieveProxy<ConfigProxy>()?.GetConfig<Constant>(RedeemConstant)?.BoolValue ?? false;
        if (redeem && !PackageInfo.inst.IsReview) isNeedRedeem = "1";
        Debug.Log("[Store][WebPage][init]");
        Load(GetUrl(""));
        SendNotification(StoreNoti.TimeoutChecking, TimeoutSeconds);
        ShowUI_WaitingWebViewRespone();
        isGetWebResp = false;
        webView.ShouldClose = OnShouldClose;
        webView.MessageReceived += OnMessageReceived;
    }

    public override void OnRemove()
    {
        base.OnRemove();
        // After the back key webView is already null, and only the game object is left to destroy
        // here.
        if (webView != null)
        {
            webView.ClearCache();
            webView.Destroy();
            webView = null;
        }
        if (webViewObject != null) Engine.Object.Destroy(webViewObject);
        webViewObject = null;
    }

    // The page's address for this load, with the current user id and token; null (and an error in
    // the log) when the store's base address is neither https nor loopback.
    public string? GetUrl(string notice)
    {
        // User id and token are read again for each load, so a reload uses the current login;
        // without a server proxy both go out empty.
        var server = AppFacade.GetInstance().RetrieveProxy<ServerProxy>();
        var paymentUrl = PackageInfo.inst.PaymentUrl;
        var address = StoreAddress.Build(paymentUrl, isNeedRedeem, system, server?.userID ?? "", server?.token ?? "", notice);
        if (address == null)
        {
            Debug.LogError("@@@[Store] the store address is neither https nor loopback; the page is not opened.");
            return null;
        }
        Debug.Log("===> url2 : " + StoreAddress.ForLog(paymentUrl, isNeedRedeem, system, server?.userID ?? "", notice));
        return address;
    }

    public void Show_PurchaseSuc(int itemId)
    {
        Debug.Log("[IAP][PurchaseSuc][itemId:" + itemId + "]");
        SendNotiToWebView(ENUM_WebViewNotiType.E_PurchaseSuc, null);
    }

    public void Show_PurchaseFailed(int itemId, string error)
    {
        Debug.Log("[IAP][PurchaseFailed][itemId:" + itemId + "][Error:" + error + "]");
        SendNotiToWebView(ENUM_WebViewNotiType.E_PurchaseFailed, null);
    }

    public void Show_RestoreSuc(int itemId)
    {
        Debug.Log("[IAP][RestoreSuc][itemId:" + itemId + "]");
        SendNotiToWebView(ENUM_WebViewNotiType.E_RestoreSuc, null);
    }

    public void Show_RestoreFail(int itemId)
    {
        Debug.Log("[IAP][RestoreFail][itemId:" + itemId + "]");
        // E_None has no text, so the page reloads without a notice and the failure is told only in
        // the log.
        SendNotiToWebView(ENUM_WebViewNotiType.E_None, null);
    }

    // Reloads the page with the notice of the code, or with msg in its place when msg is not empty.
    public void SendNotiToWebView(ENUM_WebViewNotiType notiType, string? msg)
    {
        // An outcome that arrives after the view is gone is dropped here.
        if (webView == null) return;
        var notice = ReminderWord((int)notiType);
        if (!string.IsNullOrEmpty(msg))
        {
            Debug.Log("msg" + msg);
            notice = msg;
        }
        // When GetUrl returns null, Load does nothing and the view keeps the document it has.
        Load(GetUrl(notice));
    }

    /// <summary>
    /// Turns a notice number into its configured text: E_CodeError, 5, reads row 105. Zero, a
    /// missing proxy or a missing row gives an empty string, and the address is then built without
    /// a notice field.
    /// </summary>
    public string ReminderWord(int code)
    {
        Debug.Log("code" + code.ToString(CultureInfo.InvariantCulture));
        if (code == 0) return "";
        var row = AppFacade.GetInstance().RetrieveProxy<ConfigProxy>()?.GetConfig<reminder>(code + 100);
        if (row == null) return "";
        Debug.Log("code" + row.Description);
        return row.Description;
    }

    /// <summary>
    /// The overlay is sent with isAutoRemove false, so it relies on HideUI_WaitingWebViewRespone,
    /// which is called on closing and handed to the view's Show.
    /// </summary>
    public void ShowUI_WaitingWebViewRespone() => SendNotification(LoadingNoti.LoadWaitTime,
        new LoadingData_WaitTime { duration = 1.5f, loadingType = E_LoadingType.E_RotatingCycle, isAutoRemove = false });

    public void HideUI_WaitingWebViewRespone() => SendNotification(LoadingNoti.RemoveLoadingMediator);

    public void ShowWebView()
    {
        StoreEvents.Send("mmsc", StoreEvents.WithUserType());
        // The overlay's removal is passed to Show as a callback instead of being called here,
        // which leaves its moment to the view.
        webView?.Show(ShowSeconds, HideUI_WaitingWebViewRespone);
        // Only audio that is playing is paused and noted. A repeated action 99, as after a reload,
        // finds it silent and leaves pausedStage true, so closing still resumes it.
        if (audio != null && audio.isPlaying)
        {
            audio.Pause();
            pausedStage = true;
        }
    }

    // The page's messages, obeyed only while the view shows a document of the store's own origin.
    public void OnMessageReceived(WebViewMessage message)
    {
        // The origin is checked for each message, because the view may have moved to another site
        // since the last one. An address that cannot be parsed also fails the check.
        if (webView == null || !StoreAddress.SameOrigin(webView.Url, PackageInfo.inst.PaymentUrl))
        {
            Debug.LogWarning("[WEBVIEW][MESSAGE] ignored: the view does not show the store's page.");
            return;
        }
        Debug.Log("[WEBVIEW][MESSAGE][" + RawForLog(message) + "]" + message.Path);
        // Whatever is not an "action" with a whole number in "value" stops here, so the switch
        // below works on a parsed number.
        if (message.Path != "action" || !message.Args.TryGetValue("value", out var text) || !TryParseInt(text, out var value))
        {
            Debug.LogError("Unable to parse action");
            return;
        }
        switch (value)
        {
            case 0:
                StoreEvents.Send(StoreEvents.BackEvent(StoreEvents.Footprint));
                OnDelay_CloseStoreSystem();
                // This runs after the mediator is removed and still works, because OnRemove here
                // leaves audio and pausedStage alone.
                PlayStage();
                break;
            case 1:
                StoreEvents.Send("mmsc01", StoreEvents.WithUserType());
                break;
            case 2:
                // An item id that is missing or no number is logged as an error; a plain 0 is
                // passed over silently and starts no purchase.
                if (!message.Args.TryGetValue("itemid", out var item) || !TryParseInt(item, out var itemId))
                    Debug.LogError("Unable to parse itemid");
                else if (itemId != 0)
                    SendNotification(StoreNoti.BuyItem, itemId);
                break;
            case 5:
                // A missing code becomes an empty string and is still sent on, so the request's
                // outcome answers the page.
                var code = message.Args.GetValueOrDefault("code") ?? "";
                Debug.Log("[WEBVIEW][ACTIONVALUE][" + 5 + "][CODEVALUE][" + RedeemCodeMask.Of(code) + "]");
                SendNotification(StoreNoti.NetworkRequest_BuyCode, code);
                break;
            case 99:
                isGetWebResp = true;
                ShowWebView();
                break;
            default:
                // Other numbers are left to the scripts, written anew from the parsed value: "+7"
                // arrives as "7".
                ToScripts(value.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    // The back action's close: the overlay goes, then the mediator, then the scripts hear of it.
    public void OnDelay_CloseStoreSystem()
    {
        HideUI_WaitingWebViewRespone();
        AppFacade.GetInstance().RemoveMediator<StoreMediator>();
        SendNotification(StoreNoti.Store_Mediator_closed, false);
    }

    // The device's back key: the view goes at once, then the page closes as by its back action.
    private bool OnShouldClose()
    {
        webView?.Hide();
        webView?.ClearCache();
        // Dropping the reference makes OnRemove, reached through the close below, skip ClearCache
        // and Destroy on a view that is still inside this callback.
        webView = null;
        OnDelay_CloseStoreSystem();
        return true;
    }

    private void Load(string? address)
    {
        if (address != null) webView?.Load(address);
    }

    private void PlayStage()
    {
        if (audio == null) return;
        // UnPause continues from where ShowWebView stopped the audio. Audio it did not pause is
        // started only if silent, so music already playing is not restarted.
        if (pausedStage) audio.UnPause();
        else if (!audio.isPlaying) audio.Play();
        pausedStage = false;
    }

    private static void ToScripts(string value)
    {
        // The value takes one route only: through the Lua facade when there is one, otherwise as
        // an ordinary notification.
        if (AppFacade.GetInstance().LuaFacade is AppFramework.Lua.LuaFacade lua) lua.SendNotification(StoreNoti.StoreAction, value);
        else AppFacade.GetInstance().SendNotification(StoreNoti.StoreAction, value);
    }

    /// <summary>
    /// Only digits with an optional leading sign pass, whatever the device's culture: "-5" parses,
    /// while " 5", "1,000" and an empty text fail.
    /// </summary>
    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // The raw message; with a redeem code in it, its query is written again with the code masked.
    private static string RawForLog(WebViewMessage message)
    {
        if (!message.Args.ContainsKey("code")) return message.RawMessage;
        // The part before the question mark is kept and the query rebuilt from the parsed
        // arguments: value=5&code=ABCD1234 is logged as value=5&code=AB******(8). Without a
        // question mark the whole message serves as the head.
        var query = message.RawMessage.IndexOf('?', StringComparison.Ordinal);
        var head = query < 0 ? message.RawMessage : message.RawMessage[..query];
        return head + "?" + string.Join("&", message.Args.Select(a => a.Key + "=" + (a.Key == "code" ? RedeemCodeMask.Of(a.Value) : a.Value)));
    }
}
