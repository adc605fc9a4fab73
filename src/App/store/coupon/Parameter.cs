namespace Coupon;

// The pop-up rules' preference keys, the switch's Constant row and the pop-up modes.
[AppFramework.Lua.LuaOpen]
public class Parameter
{
    public const string keyPlayerPrefsNewPackage = "keyPlayerPrefsNewPackage";
    public const string keyPlayerPrefsEveryday = "keyPlayerPrefsEveryday";
    public const int config_CouponSwitch = 1014;

    public enum CouponInitType
    {
        common = 0,
        newPackage = 1,
        everyday = 2,
    }
}
