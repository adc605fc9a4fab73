namespace Coupon;

// The coupon feature's notification names.
[AppFramework.Lua.LuaOpen]
public class Noti
{
    public const string Header = "coupon_head_";

    public const string CouponNetworkRequest = Header + "CouponNetworkRequest";
    public const string CouponQuit = Header + "CouponQuit";
    public const string UseCoupon = Header + "UseCoupon";
    public const string CheckCouponInit = Header + "CheckCouponInit";
    public const string BackFromCourse = Header + "BackFromCourse";
    public const string RefreshCoupon_mainpage = Header + "MainPage_RefreshCoupon";

    // Sent to the scripts' main page after every fetch that brought a reply.
    public const string MainPageRefreshCoupon = "MainPageNotiRefreshCoupon_mainpage";

    // The store's own name for opening its page; the store system answers it.
    public const string ShowStorePage = "StoreNoti_Store_ShowStorePage";
}
