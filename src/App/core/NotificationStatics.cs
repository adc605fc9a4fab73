/// <summary>
/// Holds the names that senders and receivers of notifications share, each built from one prefix
/// and a suffix. BaseMediator looks a name up by exact, case-sensitive match, so both sides should
/// use these constants rather than retype the text.
/// </summary>
public class NotificationStatics
{
    /// <summary>
    /// Joined at compile time: Header + "STARTUP" gives "NotificationStatics_STARTUP". Being
    /// constants, the values are copied into assemblies that use them, so a change needs those
    /// rebuilt.
    /// </summary>
    private const string Header = "NotificationStatics_";

    /// <summary>
    /// The suffix is upper case here, unlike the field name, so the value can't be derived from the
    /// name.
    /// </summary>
    public const string StartUp = Header + "STARTUP";
    public const string ShutDown = Header + "ShutDown";
    /// <summary>
    /// SystemManager sends this and SystemRemoved with the system object as body.
    /// </summary>
    public const string SystemRegistered = Header + "SystemRegistered";
    public const string SystemRemoved = Header + "SystemRemoved";
    public const string MediatorRegistered = Header + "MediatorRegistered";
    public const string MediatorRemoved = Header + "MediatorRemoved";
    public const string ReLogin = Header + "RELOGIN";
    public const string ConfigLoadingStart = Header + "ConfigLoadingStart";
    public const string ConfigLoadingFinish = Header + "ConfigLoadingFinish";
    public const string StartServerRequestQueueSender = Header + "StartServerRequestQueueSender";
    /// <summary>
    /// SceneController sends the three scene names; the bodies differ in type.
    /// </summary>
    public const string SceneLoaded = Header + "SceneLoaded";
    public const string SceneUnLoaded = Header + "SceneUnLoaded";
    public const string ActiveSceneChanged = Header + "ActiveSceneChanged";
    public const string WeChatAuthFinish = Header + "WeChatAuthFinish";
    public const string GamePay = Header + "GamePay";
    public const string WxQrCodeLoadCommand = Header + "WxQrCodeLoadCommand";
    public const string WxQrCodeScannedCommand = Header + "WxQrCodeScannedCommand";
    public const string WxQrLoginRespCommand = Header + "WxQrLoginRespCommand";
    public const string WxLoginRespCommand = Header + "WxLoginRespCommand";
    public const string WxShareFriendsRespCommand = Header + "WxShareFriendsRespCommand";
    public const string UpdateUserAccountCommand = Header + "UpdateUserAccountCommand";
    public const string UserVipStateChangedCommand = Header + "UserVipStateChangedCommand";
    public const string LoadUnlockInfoCommand = Header + "LoadUnlockInfoCommand";
    public const string UpdateVipStateCommand = Header + "UpdateVipStateCommand";
    public const string OAIDMsgReceived = Header + "OAIDMsgReceived";
    public const string CDNErrorEncountered = Header + "CDNErrorEncountered";
}
