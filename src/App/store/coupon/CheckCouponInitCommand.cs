using System.Globalization;
using Engine;
using Mvc;

namespace Coupon;

// Decides whether the coupon window pops up: always (mode 0), once per app version and user
// (mode 1), or once a day and user after a course (mode 2).
[ReceiveNoti(Noti.CheckCouponInit)]
public class CheckCouponInitCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        var proxy = RetrieveProxy<Proxy>();
        if (proxy == null || proxy.GetCouponType() == Proxy.UserType.common) return;
        var userId = LocalUserInfoHelper.Instance.GetUserID();
        switch (Mode(notification.Body))
        {
            case (int)Parameter.CouponInitType.common:
                Show(proxy);
                break;
            case (int)Parameter.CouponInitType.newPackage:
                if (Claim(Parameter.keyPlayerPrefsNewPackage, Application.version + userId)) Show(proxy);
                break;
            case (int)Parameter.CouponInitType.everyday:
                if (!proxy.isBackFromCourse) return;
                var today = WallClock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                if (Claim(Parameter.keyPlayerPrefsEveryday, today + userId)) Show(proxy);
                break;
            default:
                proxy.isBackFromCourse = false;
                break;
        }
    }

    // The mode as C# boxes it or as a script's number arrives; anything else is no known mode.
    private static int? Mode(object? body) => body switch
    {
        int mode => mode,
        Parameter.CouponInitType mode => (int)mode,
        long mode when mode is >= int.MinValue and <= int.MaxValue => (int)mode,
        double mode when mode == Math.Floor(mode) && mode is >= int.MinValue and <= int.MaxValue => (int)mode,
        _ => null,
    };

    // True when the preference held another key: the key is stored and the window may show.
    private static bool Claim(string preference, string key)
    {
        if (PlayerPrefs.HasKey(preference) && PlayerPrefs.GetString(preference) == key) return false;
        PlayerPrefs.SetString(preference, key);
        return true;
    }

    private static void Show(Proxy proxy)
    {
        AppFacade.GetInstance().RegisterMediator<Mediator>();
        proxy.isBackFromCourse = false;
    }
}
