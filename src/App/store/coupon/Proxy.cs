using System.Globalization;
using Engine;
using GameSystems.App;
using Network;

namespace Coupon;

// The user's current coupon as the server last answered it, and what the window and the scripts
// ask of it: its type, its row of the Coupon table, its deadline and its offers.
[AppFramework.Lua.LuaOpen]
public class Proxy : BaseProxy
{
    public enum UserType
    {
        common = 0,
        channel = 1,
        newconsumer = 2,
    }

    public const string NoReplyError = "@@@Coupon mUserCouponResp is null";
    public const string UndefinedIdError = "@@@Coupon mUserCouponResp.CouponId not defined.";

    // Absent until the first fetch that brought a reply.
    public UserCouponResp? mUserCouponResp { get; set; }

    public int mChannelID = 0;
    public int mNewConsumerID = 1;

    public bool isBackFromCourse;

    // The calendar's range in milliseconds from 1970-01-01.
    private static readonly long FirstMillisecond = (DateTime.MinValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
    private static readonly long LastMillisecond = (DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    public UserType GetCouponType()
    {
        if (!SwitchedOn() || PackageInfo.inst.IsReview) return UserType.common;
        if (mUserCouponResp == null)
        {
            Debug.LogError(NoReplyError);
            return UserType.common;
        }
        if (!mUserCouponResp.HasCoupon) return UserType.common;
        if (mUserCouponResp.CouponId == mChannelID) return UserType.channel;
        if (mUserCouponResp.CouponId == mNewConsumerID) return UserType.newconsumer;
        Debug.LogError(UndefinedIdError);
        return UserType.common;
    }

    public Config.Coupon? GetCurrentCouponConfig() => GetCouponType() switch
    {
        UserType.channel => Configs()?.GetConfig<Config.Coupon>(mChannelID),
        UserType.newconsumer => Configs()?.GetConfig<Config.Coupon>(mNewConsumerID),
        _ => null,
    };

    // The end date as the calendar shows it in UTC. An end time the calendar cannot hold (beyond
    // year 9999 or before year 1) shows no date rather than failing the window.
    public string GetDeadline()
    {
        if (mUserCouponResp == null)
        {
            Debug.LogError(NoReplyError);
            return "";
        }
        var endTime = mUserCouponResp.EndTime;
        if (endTime > LastMillisecond || endTime < FirstMillisecond)
        {
            Debug.LogWarning("@@@Coupon endTime " + endTime.ToString(CultureInfo.InvariantCulture) + " is outside the calendar: no deadline shown.");
            return "";
        }
        return DateTime.UnixEpoch.AddTicks(endTime * TimeSpan.TicksPerMillisecond).ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
    }

    public float GetCouponPriceYear() => GetCurrentCouponConfig() is { } row ? row.YearDiscount / 100f : 0f;

    public float GetCouponPricePermanent() => GetCurrentCouponConfig() is { } row ? row.PermanentDiscount / 100f : 0f;

    public int GetCouponConfigIDYear() => GetCouponType() switch
    {
        UserType.channel => 106,
        UserType.newconsumer => 108,
        _ => 104,
    };

    public int GetCouponConfigIDPermanent(int defaultValue) => GetCouponType() switch
    {
        UserType.channel => 107,
        UserType.newconsumer => 109,
        _ => defaultValue,
    };

    private static ConfigProxy? Configs() => AppFacade.GetInstance().RetrieveProxy<ConfigProxy>();

    // Without the configuration or its switch row the feature stays off.
    private static bool SwitchedOn() =>
        Configs()?.GetConfig<Config.Constant>(Parameter.config_CouponSwitch) is { BoolValue: true };
}
