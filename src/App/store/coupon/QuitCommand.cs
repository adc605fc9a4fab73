using Mvc;

namespace Coupon;

// Closes the coupon window; its view goes with it.
[ReceiveNoti(Noti.CouponQuit)]
public class QuitCommand : BaseCommand
{
    public override void Execute(INotification notification) => AppFacade.GetInstance().RemoveMediator<Mediator>();
}
