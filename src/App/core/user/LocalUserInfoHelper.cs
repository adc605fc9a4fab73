using Engine;

// What the app knows of the signed-in user: six records the scripts hand over as JSON after login
// and each refresh, the old-user flag, the user id in the preferences and the login token in the
// credential store. Getters give fixed defaults while a record is missing.
[AppFramework.Lua.LuaOpen]
public partial class LocalUserInfoHelper : BaseProxy
{
    public UserAccountInfo? userAccountInfo;
    public UnlockInfo? unlockInfo;
    public LoginUserInfo? _loginUserInfo;
    public UserCourseInfoResp? _courseInfoResp;
    public UserChild? _userChild;
    public UserClearMap? _userClearMap;
    public string userKey = UserToken.UserIdKey;
    public bool isOldUser;

    public static LocalUserInfoHelper Instance
    {
        get
        {
            var facade = AppFacade.GetInstance();
            var helper = facade.RetrieveProxy<LocalUserInfoHelper>();
            if (helper != null) return helper;
            facade.RegisterProxy<LocalUserInfoHelper>();
            return facade.RetrieveProxy<LocalUserInfoHelper>()!;
        }
    }

    // Each setter replaces its record whole; a text that is no JSON throws and leaves the old record.
    public void SetUserAccountInfo(string json) => userAccountInfo = new UserAccountInfo(json);

    public void SetUnlockInfo(string json) => unlockInfo = new UnlockInfo(json);

    public void SetLoginUserInfo(string json) => _loginUserInfo = new LoginUserInfo(json);

    public void SetUserCourseInfoResp(string json)
    {
        Debug.LogWarning("==>SetUserCourseInfoResp : " + PersonalData.Redact(json));
        _courseInfoResp = new UserCourseInfoResp(json);
    }

    public void SetUserChild(string json) => _userChild = new UserChild(json);

    public void SetUserClearMapData(string json) => _userClearMap = new UserClearMap(json);

    public void SetIsOldUser(bool value) => isOldUser = value;

    public bool IsOldUser() => isOldUser;

    public UserAccountInfo? GetUserAccountInfo() => userAccountInfo;

    public string GetUserType() => Decimal(userAccountInfo?.vipState ?? 0);

    public void SetUserType(int vipState)
    {
        if (userAccountInfo != null) userAccountInfo.vipState = vipState;
    }

    public int GetUserUnlockLevel() => userAccountInfo?.unlockLevel ?? 0;

    // Asks the scripts to read the account figures again after the server changed them.
    public const string RefreshAccountNotification = "Records_RefreshAccount";

    public int GetGoldNumAll() => userAccountInfo?.jiejingCount ?? 0;

    public int GetFootPrintMain() => userAccountInfo?.footprintMain ?? 0;

    public int GetUserVip() => userAccountInfo is { } a ? MembershipLevel(a.vipState, a.yearSign, a.unitSign) : 0;

    // 5 above member, 4 with a year card, 0 without membership, 1 with a bought unit, else 2; never 3.
    public static int MembershipLevel(int vipState, int yearSign, int unitSign) =>
        vipState > 1 ? 5 : yearSign == 1 ? 4 : vipState <= 0 ? 0 : unitSign == 1 ? 1 : 2;

    public string GetUserID() => PlayerPrefs.GetString(userKey, "");

    public string GetUserGender() => _userChild is { } child ? Decimal(child.childGender) : "-1";

    // The birthday itself is never logged.
    public string GetUserAge() => ChildAge.From(_userChild?.childBirthday, DateTime.Today);

    public string GetUserDoneCourse() => _courseInfoResp is { } course ? Decimal(course.lastCourseId) : "NA00";

    public string GetUserCity() => _loginUserInfo is { } login ? login.city ?? "" : "0";

    public bool IsClearOldMap() => _userClearMap is { footprint: > 9998 };

    // The token of the user id in the preferences at the time of the call.
    public void SetUserToken(string token) => UserToken.Write(token);

    public string GetUserToken() => UserToken.Read();

    public void ResetToken() => SetUserToken("");

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
