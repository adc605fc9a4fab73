/*
 * Turns the app's platform calls into calls on the host activity by method name. Construction
 * first creates the callback receiver through PlatformBase and then stores the running activity in
 * a static field, which the private Activity property hands to the methods or refuses when it is
 * empty. Login, sharing, the start of a payment and mini programs check for the WeChat package
 * first and open an alert when it is missing. Later answers arrive through NativeToAppBridge; a
 * payment answer goes on to GamePayResp, which reports it to the store by notification.
 */
using System.Security.Cryptography;
using Engine;
using GameSystems.App;
using Host;

// The app's side of the desktop host activity: each operation calls the host's method of the same
// name as on a phone, with the same arguments in the same order.
[AppFramework.Lua.LuaOpen]
public class PlatformDesktop : PlatformBase, IPlatform
{
    public const string WeChatPackage = "com.tencent.mm";
    public const string AlertTitle = "提示";
    public const string ShareTitle = "岚舟学院";
    public const string ShareDescription = "来岚舟学院和我一起穿越时空，创建自己的星球吧~";
    public const string PayInfoNotification = "LuaStoreNotiGetAndroidPayInfoCommand";
    public const string StoreSystemName = "Store.StoreSystem";
    public const string StoreProxyName = "Store.StoreProxy";
    public const string BuySucceeded = "StoreNoti_NetworkRespone_BuyItem_Suc";
    public const string BuyFailed = "StoreNoti_NetworkRespone_BuyItem_Fail";
    public const string BuyFailedCode = "安卓购买失败";
    public const string OaidCertificate = "Assets/Game/Certificate/OAIDCert.txt";

    // The host activity, taken at each construction.
    public static HostActivity? currentActivity;

    /// <summary>
    /// The field is static, so the newest construction decides the activity for every instance.
    /// </summary>
    public PlatformDesktop() => currentActivity = HostActivity.Current;

    /// <summary>
    /// A missing activity throws the same type as a failed host call, so the methods that catch
    /// HostCallException handle both alike.
    /// </summary>
    private static HostActivity Activity => currentActivity ?? throw new HostCallException("No host activity is running.");

    /// <summary>
    /// A host that cannot be asked counts as not having WeChat, so WXLogin and its like show the
    /// install alert instead of throwing.
    /// </summary>
    public bool IsInstallWeXin()
    {
        try
        {
            return IsInstalled(WeChatPackage);
        }
        catch (HostCallException)
        {
            return false;
        }
    }

    private static bool IsInstalled(string identifier) =>
        Activity.Call<string[]>("getInstalledPackages", 0).Contains(identifier, StringComparer.Ordinal);

    public void WXLogin()
    {
        if (!IsInstallWeXin()) AppAlert.Open("请安装微信后进行登录。", AlertTitle);
        else Activity.Call("wechatLogin");
    }

    // A new state text of 4 letters per attempt, so an old authorisation cannot be replayed into this one.
    public void WXQrcodeLogin(QRcodeInfo info) =>
        Activity.Call("wxQRLogin", info.wxappID, info.noncestr, info.timestamp, info.signature, "snsapi_userinfo", NewState());

    /// <summary>
    /// GetInt32(26) yields 0 to 25, so the letters run from 'a' (0) to 'z' (25), which allows 26^4
    /// = 456,976 states.
    /// </summary>
    public static string NewState() => string.Create(4, 0, (span, _) =>
    {
        for (var i = 0; i < span.Length; i++) span[i] = (char)('a' + RandomNumberGenerator.GetInt32(26));
    });

    public void StopWXqrAuth() => Activity.Call("stopWXAuth");

    public void WXShareFriends(string courseImage, string shareType)
    {
        if (!IsInstallWeXin()) AppAlert.Open("请安装微信后进行分享。", AlertTitle);
        else Activity.Call("shareCourse", courseImage, shareType, ShareTitle, ShareDescription);
    }

    /// <summary>
    /// Does not pay by itself: it sends the pay id out as a notification, and WXPay is the call
    /// that reaches the host.
    /// </summary>
    public void GamePay(string payID)
    {
        if (IsInstallWeXin()) AppFacade.GetInstance().SendNotification(PayInfoNotification, payID);
        else AppAlert.Open("请确认安装微信后进行支付。", AlertTitle);
    }

    public void GamePayResp(string result)
    {
        Debug.Log("pay result string = " + result);
        var facade = AppFacade.GetInstance();
        // The store is registered before its proxy is looked up; with no proxy, or one that is no
        // IStorePayment, the item id becomes 0.
        if (facade.RetrieveSystem(StoreSystemName) == null) RegisterStore(facade);
        var itemId = (facade.RetrieveProxy(StoreProxyName) as IStorePayment)?.GetCurrPayItemID() ?? 0;
        // Listeners get different bodies: the bare item id on success, a dictionary with itemId
        // and errorCode on failure. Only the exact text "0" succeeds.
        if (result == "0") facade.SendNotification(BuySucceeded, itemId);
        else facade.SendNotification(BuyFailed, new Dictionary<string, object> { ["itemId"] = itemId, ["errorCode"] = BuyFailedCode });
    }

    // The store is absent in a build without it; the result is still reported, for item 0.
    private static void RegisterStore(AppFacade facade)
    {
        if (AppTypes.Find(StoreSystemName) == null)
        {
            Debug.LogWarning($"Payment result without a store: {StoreSystemName} is not part of this build.");
            return;
        }
        facade.RegisterSystem(StoreSystemName);
    }

    public string PlatformName() => "ANDROID";

    public void MiniProgram(string programID, int programType, string path)
    {
        if (!IsInstallWeXin()) AppAlert.Open("请安装微信后进行下一步。", AlertTitle);
        else Activity.Call("wxMiniProgram", programID, programType, path);
    }

    public void CopyTextToClipboard(string text) => Activity.Call("CopyTextToClipboard", text);

    public int GetOperationalCapability() => 99;

    public void AppUpdate(string url)
    {
        try
        {
            Activity.Call("autoUpgrade", url);
        }
        catch (HostCallException)
        {
            // Falls back to the other upgrade method when the first cannot be called. With no
            // activity at all, this call throws too and the exception reaches the caller.
            Activity.Call("appUpgrade", "F", url);
        }
    }

    public void OpenPushSystemSetting() => throw new NotImplementedException();

    public void RequestPushAuth() => throw new NotImplementedException();

    public bool IsAllowedNotification() => false;

    public void WXPay(string appId, string partnerId, string prepayId, string package, string nonceStr, string timestamp, string sign) =>
        Activity.Call("gamePay", appId, partnerId, prepayId, package, nonceStr, timestamp, sign);

    public void InitAnalyticsSDK() => Activity.Call("InitAnalytics");

    public bool IsInstallApp(string identifier)
    {
        try
        {
            return IsInstalled(identifier);
        }
        catch (HostCallException e)
        {
            // Unlike in IsInstallWeXin, the failure is logged before it is turned into false.
            Debug.LogException(e);
            return false;
        }
    }

    public void OpenApp(string identifier)
    {
        var intent = Activity.Call<object?>("getLaunchIntentForPackage", identifier);
        if (intent != null) Activity.Call("startActivity", intent);
    }

    public void OpenAppStore(string url) { }

    public string GetAndroidID()
    {
        try
        {
            return Activity.Call<string>("getAndroidId");
        }
        catch (HostCallException e)
        {
            Debug.LogError("@@@@@@[PlatformAndroid] GetAndroidID() failed : " + e.Message);
            return "";
        }
    }

    public string GetAndroidIMEI()
    {
        try
        {
            // A static host method, yet it still goes through Activity, so a missing activity ends
            // in the catch below.
            return Activity.CallStatic<string>("GetDeviceIMEI");
        }
        catch (HostCallException e)
        {
            Debug.LogError("@@@@@@[PlatformAndroid] GetAndroidIMEI() failed : " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// The answer does not come back as a return value. Success goes through the host and
    /// OnOAIDMsgResp; both failure paths send the same OAIDMsgReceived notification with an error
    /// text, so a listener must tell them apart by the body.
    /// </summary>
    public void GetAndroidOAID()
    {
        var facade = AppFacade.GetInstance();
        try
        {
            var certificate = AssetsManager.LoadAsset<Engine.Bundles.TextAsset>(OaidCertificate).Asset;
            if (certificate == null)
            {
                Debug.LogError("@@@@@@[OAID] certificate load failed : al.asset is null");
                facade.SendNotification(NotificationStatics.OAIDMsgReceived, $"@@@@@@[OAID][VessaErr]: GetAndroidOAID() load {OaidCertificate} failed.");
                return;
            }
            Activity.Call("GetDeviceOAID", certificate.text);
        }
        catch (Exception e) when (e is HostCallException or InvalidOperationException)
        {
            Debug.LogError("@@@@@@[PlatformAndroid] GetAndroidOAID() failed : " + e.Message);
            facade.SendNotification(NotificationStatics.OAIDMsgReceived, "@@@@@@[OAID][VessaErr]: GetAndroidOAID() catch exception");
        }
    }

    /// <summary>
    /// No catch here, so a failed host call reaches the caller, unlike in GetAndroidID.
    /// </summary>
    public string GetChannel() => Activity.Call<string>("GetChannel");

    public void WXLoginResp(string result) => throw new NotImplementedException();
}
