namespace Coupon;

// The coupon feature. Its proxy is kept: the fetched coupon and the back-from-course flag outlive
// the system until the app restarts.
[RequireProxy(typeof(Proxy), true)]
[RequireCommand(typeof(ClickUseCommand))]
[RequireCommand(typeof(CheckCouponInitCommand))]
[RequireCommand(typeof(RequestNetworkCommand))]
[RequireCommand(typeof(BackFromCourseCommand))]
[RequireCommand(typeof(QuitCommand))]
[AppFramework.Lua.LuaOpen]
public class System : BaseSystem
{
    public override void OnRemove()
    {
        base.OnRemove();
        RemoveMediator<Mediator>();
    }
}
