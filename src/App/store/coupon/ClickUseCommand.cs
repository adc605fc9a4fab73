using Mvc;

namespace Coupon;

// The parental gate was passed on the coupon window: the store page opens and the window closes.
[ReceiveNoti(Noti.UseCoupon)]
public class ClickUseCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        SendNotification(Noti.ShowStorePage);
        SendNotification(Noti.CouponQuit);
    }
}
