namespace PlanetMap;

// A sky of the Sky table: a backdrop material and, for some skies, an effect object.
[AppFramework.Lua.LuaOpen]
public class PlanetShopSky(Config.Sky? config) : PlanetShopItem
{
    public Config.Sky? mConfig { get; } = config;

    public Config.Sky Config => mConfig!;

    public override int GetPlanetObjectID() => Row()?.Id ?? 0;
    public override string GetPlanetObjectUrl() => Row()?.Icon ?? "";
    public override DecorationType GetPlanetObjectType() => DecorationType.sky;
    public override bool ItemHide() => false;
    public override string GetPrefabPath() => mConfig?.PrefabPath ?? "";
    public override string GetLockDescribe() => mConfig?.LockDescribe ?? "";

    public string GetSkyPath() => mConfig?.SkyPath ?? "";

    public override bool ItemUnlock()
    {
        if (mConfig is not { } row) return false;
        if (row.UnlockCourse != 0) return CourseUnlocked(row.UnlockCourse);
        if (row.UnlockTask != 0) return TaskComplete(row.UnlockTask);
        if (row.UnlockVip != 0) return VipUnlocks(row.UnlockVip, LocalUserInfoHelper.Instance.GetUserAccountInfo());
        return true;
    }

    // Skies read the membership fields of the account record themselves; no record unlocks nothing.
    public static bool VipUnlocks(int condition, LocalUserInfoHelper.UserAccountInfo? account)
    {
        if (account is null) return false;
        return condition switch
        {
            1 => account.unitSign == 1 || account.yearSign == 1 || account.vipState == 2,
            2 => LocalUserInfoHelper.MembershipLevel(account.vipState, account.yearSign, account.unitSign) > 1,
            4 => account.yearSign == 1 || account.vipState == 2,
            5 => account.vipState == 2,
            _ => false,
        };
    }

    private Config.Sky? Row()
    {
        if (mConfig is null) LogMissing();
        return mConfig;
    }
}
