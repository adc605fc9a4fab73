/*
 * Lets the share tests see what the app asks of its host without a real one. Only WXShareFriends
 * keeps anything; the other methods do nothing or return a fixed answer. No result is sent back
 * after a share, so a test that needs one must send the host's answer as a notification itself.
 */
namespace App.Tests.Galaxy;

// A host platform that only records the shares asked of it.
internal sealed class RecordingPlatform : IPlatform
{
    /// <summary>
    /// Kept in call order and not cleared, so a count covers the whole life of the instance.
    /// </summary>
    public List<(string Image, string Type)> Shares { get; } = [];

    public void WXShareFriends(string courseImage, string shareType) => Shares.Add((courseImage, shareType));

    /// <summary>
    /// Answers true, unlike IsInstallApp, which denies every identifier.
    /// </summary>
    public bool IsInstallWeXin() => true;
    public void WXLogin() { }
    public void WXQrcodeLogin(QRcodeInfo info) { }
    public void StopWXqrAuth() { }
    public void GamePay(string payID) { }
    public void GamePayResp(string result) { }
    public string PlatformName() => "test";
    public void MiniProgram(string programID, int programType, string path) { }
    public void CopyTextToClipboard(string text) { }
    public int GetOperationalCapability() => 0;
    public void AppUpdate(string url) { }
    public void OpenPushSystemSetting() { }
    public void RequestPushAuth() { }
    public bool IsAllowedNotification() => false;
    public void WXPay(string appId, string partnerId, string prepayId, string package, string nonceStr, string timestamp, string sign) { }
    public void InitAnalyticsSDK() { }
    public bool IsInstallApp(string identifier) => false;
    public void OpenApp(string identifier) { }
    public void OpenAppStore(string url) { }
    public string GetAndroidID() => "";
    public string GetAndroidIMEI() => "";
    public void GetAndroidOAID() { }
    public string GetChannel() => "";
}
