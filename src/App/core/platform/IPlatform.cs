// The host platform's operations, in the host's slot order.
public interface IPlatform
{
    bool IsInstallWeXin();
    void WXLogin();
    void WXQrcodeLogin(QRcodeInfo info);
    void StopWXqrAuth();
    void WXShareFriends(string courseImage, string shareType);
    void GamePay(string payID);
    /// <summary>
    /// Receives the host's payment answer through NativeToAppBridge.AndroidPayResponse;
    /// PlatformDesktop takes the text "0" as success and any other text as failure.
    /// </summary>
    void GamePayResp(string result);
    string PlatformName();
    void MiniProgram(string programID, int programType, string path);
    void CopyTextToClipboard(string text);
    int GetOperationalCapability();
    void AppUpdate(string url);
    void OpenPushSystemSetting();
    void RequestPushAuth();
    bool IsAllowedNotification();
    void WXPay(string appId, string partnerId, string prepayId, string package, string nonceStr, string timestamp, string sign);
    void InitAnalyticsSDK();
    bool IsInstallApp(string identifier);
    void OpenApp(string identifier);
    void OpenAppStore(string url);
    string GetAndroidID();
    string GetAndroidIMEI();
    /// <summary>
    /// Returns nothing because the answer comes as an OAIDMsgReceived notification, which
    /// PlatformDesktop also sends with an error text when the request fails.
    /// </summary>
    void GetAndroidOAID();
    string GetChannel();
}
