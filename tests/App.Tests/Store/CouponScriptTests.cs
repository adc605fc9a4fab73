using App.Tests.Lua;

namespace App.Tests.Store;

// What the scripts reach of the coupon and art-branch features: the systems by name, the coupon
// proxy's offer queries, the notification names and the branch proxy's IsDone.
[Collection(LuaCollection.Name)]
public sealed class CouponScriptTests : IDisposable
{
    private readonly CouponWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_script_reads_the_coupon_offer_and_registers_the_branch_picker()
    {
        CouponWorld.Hold(1);

        var results = LuaTestHost.Env.DoString("""
            local facade = CS.AppFacade.GetInstance()
            local coupon = facade:RetrieveProxy("Coupon.Proxy")
            facade:RegisterSystem("ChooseArtBranch.System", nil)
            local branch = facade:RetrieveProxy("ChooseArtBranch.Proxy")
            return coupon:GetCouponConfigIDYear(), coupon:GetCouponConfigIDPermanent(5), coupon:GetDeadline(),
                CS.Coupon.Noti.CheckCouponInit, branch.IsDone, facade:HasSystem("ChooseArtBranch.System")
            """);

        Assert.Equal(108L, Convert.ToInt64(results[0]));
        Assert.Equal(109L, Convert.ToInt64(results[1]));
        Assert.Equal("2026.01.01", results[2]);
        Assert.Equal("coupon_head_CheckCouponInit", results[3]);
        Assert.Equal(false, results[4]);
        Assert.Equal(true, results[5]);
        Assert.NotNull(CouponWorld.Facade.RetrieveMediator<ChooseArtBranch.Mediator>());
    }
}
