using System.Collections;
using Engine;
using Mvc;
using Network;

namespace Coupon;

// Fetches the user's current coupon and keeps the reply in the kept proxy, so a fetch that ends
// after the system went still lands. A failed fetch leaves the coupon held before.
[ReceiveNoti(Noti.CouponNetworkRequest)]
[ReceiveNoti(NotificationStatics.UserVipStateChangedCommand)]
public class RequestNetworkCommand : BaseAsyncCommand
{
    public override IEnumerator Execute(INotification notification)
    {
        var facade = AppFacade.GetInstance();
        if (facade.RetrieveProxy<ServerProxy>() is not { } server)
        {
            Debug.LogError("@@@Coupon no ServerProxy: the coupon is not fetched.");
            yield break;
        }
        var request = server.Request<UserCouponReq, UserCouponResp>(OpCode.UserCoupon, new UserCouponReq());
        yield return request;
        if (!request.Succeed || request.Resp is not { } reply) yield break;
        Debug.Log("@@@优惠券信息同步成功 hascoupon： " + reply.HasCoupon + ". couponID：" + reply.CouponId + ". endtime :" + reply.EndTime);
        if (facade.RetrieveProxy<Proxy>() is { } proxy) proxy.mUserCouponResp = reply;
        facade.SendNotification(Noti.MainPageRefreshCoupon);
    }
}
