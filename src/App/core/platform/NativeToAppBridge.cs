/*
 * Carries the host's answers into the app. The OnWx and OnOAID callbacks pass their text unchanged
 * to Send, which raises it as a facade notification; the payment and stop-authorisation callbacks
 * go to the object PlatformUtil returns, and the device token is stored in PlayerPrefs. One holder
 * keeps the shared instance, which PlatformBase asks for when a platform is constructed.
 */
using Engine;

// Receives the host's callbacks by method name on the scene object "NativeToAppBridge" and turns
// each into a notification or a platform call.
public class NativeToAppBridge : Behaviour
{
    /// <summary>
    /// The host addresses the object by this text and the methods by their names, so renaming
    /// either cuts the callbacks off.
    /// </summary>
    public const string ObjectName = "NativeToAppBridge";
    public const string DeviceTokenKey = "UserIOSDeviceToken";

    private static readonly SceneSingleton<NativeToAppBridge> holder = new(ObjectName, survivesSceneLoads: true);

    // Tests forget the bridge by setting none.
    public static NativeToAppBridge? instance
    {
        get => holder.Current;
        set
        {
            if (value is null) holder.Drop(destroy: false);
            else holder.Claim(value);
        }
    }

    public static NativeToAppBridge GetInstance() => holder.Instance;

    protected override void Start() => GetInstance();

    public void OnWxLoginResp(string result) => Send(NotificationStatics.WxLoginRespCommand, result);

    public void OnWxQrCodeLoad(string imageStr) => Send(NotificationStatics.WxQrCodeLoadCommand, imageStr);

    public void OnWxQrCodeScanned(string res) => Send(NotificationStatics.WxQrCodeScannedCommand, res);

    public void OnWxQrLoginResp(string authCode) => Send(NotificationStatics.WxQrLoginRespCommand, authCode);

    public void OnWxShareFriendsResp(string result) => Send(NotificationStatics.WxShareFriendsRespCommand, result);

    public void OnOAIDMsgResp(string msg) => Send(NotificationStatics.OAIDMsgReceived, msg);

    /// <summary>
    /// The text is judged in the platform's GamePayResp, not here.
    /// </summary>
    public void AndroidPayResponse(string resultStr) => PlatformUtil.GetInstance().GamePayResp(resultStr);

    public void SaveDeviceToken(string deviceToken) => PlayerPrefs.SetString(DeviceTokenKey, deviceToken);

    public void StopWXqrAuth() => PlatformUtil.GetInstance().StopWXqrAuth();

    private static void Send(string notification, string body) => AppFacade.GetInstance().SendNotification(notification, body);
}
