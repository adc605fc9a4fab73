/*
 * Follows store orders from creation through settlement to what they grant, using the order,
 * settlement and account helpers of the base class. An order is made by a client, settled by its
 * prepay id together with a user's id and token, and the outcome is then read back through order
 * state, account and store exchanges. Order state reads 0 while waiting, 1 once paid and 2 once
 * failed. The tests move the clock themselves through Time, so end times can be compared exactly.
 */
using Network;

namespace LocalServer.Tests.Commerce;

public class PaymentTests : CommerceTestBase
{
    [Fact]
    public async Task An_order_goes_from_created_to_paid_and_the_account_then_holds_its_membership()
    {
        using var child = await SignedIn("device-a");
        var info = await WxOrder(child, Month);
        var state = await child.Call<WxNativePayOrderStateResp>(OpCode.WxNativePayOrderState, new WxNativePayOrderStateReq { OrderId = info.Orderid });
        Assert.Equal((ResultCode.Success, 0), (state.Result, state.State));
        // Making an order grants nothing; the tier changes only after the settlement below.
        Assert.Equal(0, AppMembership.Tier(await Account(child)));

        Assert.Equal(200, (await Settle(info.Prepayid, child)).Status);

        state = await child.Call<WxNativePayOrderStateResp>(OpCode.WxNativePayOrderState, new WxNativePayOrderStateReq { OrderId = info.Orderid });
        Assert.Equal(1, state.State);
        var account = await Account(child);
        Assert.Equal(1, AppMembership.Tier(account));
        // The month item gives 30 days counted from the moment of settlement, as no earlier
        // membership is running.
        Assert.Equal(Now + 30 * Storage.Entitlements.Day, account.EndTime);
        Assert.True((await child.Call<StorePayStateResp>(OpCode.StorePayState, new StorePayStateReq { StoreId = Month })).PayState);
    }

    [Fact]
    public async Task Settling_twice_grants_once()
    {
        using var child = await SignedIn("device-a");
        var info = await WxOrder(child, Month);

        Assert.Equal(200, (await Settle(info.Prepayid, child)).Status);
        var first = await Account(child);
        // Moving the clock makes a second grant visible even if it were computed afresh from the
        // current time instead of added to the old end.
        Time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(409, (await Settle(info.Prepayid, child)).Status);

        Assert.Equal(first.EndTime, (await Account(child)).EndTime);
    }

    [Fact]
    public async Task A_settlement_without_the_owners_token_pays_nothing()
    {
        using var owner = await SignedIn("device-a");
        using var other = await SignedIn("device-b");
        var info = await WxOrder(owner, Month);

        // Three different refusals: no token and another user's token both fail the token check
        // with 403, while a user with a valid token of their own gets 404 because the order is not
        // theirs.
        Assert.Equal(403, (await Settle(info.Prepayid, owner.Uid, "")).Status);
        Assert.Equal(403, (await Settle(info.Prepayid, owner.Uid, other.Token)).Status);
        Assert.Equal(404, (await Settle(info.Prepayid, other)).Status);

        Assert.Equal(0, AppMembership.Tier(await Account(owner)));
        Assert.Equal(0, AppMembership.Tier(await Account(other)));
        // Another user cannot read the state of the order either; it is answered as bad data,
        // without a state.
        var seen = await other.Call<WxNativePayOrderStateResp>(OpCode.WxNativePayOrderState, new WxNativePayOrderStateReq { OrderId = info.Orderid });
        Assert.Equal(ResultCode.DataError, seen.Result);
    }

    [Fact]
    public async Task The_apps_own_report_of_a_payment_counts_for_nothing()
    {
        using var child = await SignedIn("device-a");
        // The order is made but never settled, so nothing below may count as paid.
        await WxOrder(child, Month);

        // A paid result from the host reaches only the app; the server asks the payment service.
        Assert.False((await child.Call<StorePayStateResp>(OpCode.StorePayState, new StorePayStateReq { StoreId = Month })).PayState);
        Assert.Equal(0, AppMembership.Tier(await Account(child)));
    }

    [Fact]
    public async Task An_order_left_unpaid_fails_and_can_no_longer_be_paid()
    {
        using var child = await SignedIn("device-a");
        var info = await WxOrder(child, Month);

        // Advancing by exactly the lifetime is enough, so the limit itself already counts as
        // expired.
        Time.Advance(Storage.Orders.Lifetime);

        var state = await child.Call<WxNativePayOrderStateResp>(OpCode.WxNativePayOrderState, new WxNativePayOrderStateReq { OrderId = info.Orderid });
        Assert.Equal(2, state.State);
        // A late settlement gets the same 409 as one for an order already paid, and the membership
        // stays at none.
        Assert.Equal(409, (await Settle(info.Prepayid, child)).Status);
        Assert.Equal(0, AppMembership.Tier(await Account(child)));
    }

    [Fact]
    public async Task The_order_carries_signed_payment_parameters_and_a_native_order_its_code_address()
    {
        using var child = await SignedIn("device-a");
        var app = await WxOrder(child, Month);
        var native = (await child.Call<WxNativePayOrderResp>(OpCode.WxNativePayOrder, new WxNativePayOrderReq { StoreId = Month })).Info;

        Assert.All(new[] { app.Appid, app.Partnerid, app.Prepayid, app.Noncestr, app.Timestamp, app.Sign, app.Orderid }, v => Assert.NotEmpty(v));
        Assert.Equal("Sign=WXPay", app.Package);
        // Only the native order carries a code address, and that address ends with the order's own
        // prepay id, which ties the code to this order.
        Assert.Empty(app.Codeurl);
        Assert.EndsWith(native.Prepayid, native.Codeurl);
        // Two orders for the same item by the same user are still separate orders.
        Assert.NotEqual(app.Orderid, native.Orderid);
    }

    [Theory]
    [InlineData(999, (int)ResultCode.DataError)]    // no such item
    [InlineData(0, (int)ResultCode.DataError)]
    [InlineData(CouponYear, (int)ResultCode.OrderVipStateError)] // its coupon is not held
    public async Task Orders_the_store_cannot_take_are_refused(int storeId, int expected)
    {
        using var child = await SignedIn("device-a");

        // The three ways of ordering must refuse an item with the same result, so a rule added to
        // one of them has to hold for the others.
        Assert.Equal((ResultCode)expected, (await child.Call<WxPayOrderResp>(OpCode.WxPayOrder, new WxPayOrderReq { StoreId = storeId })).Result);
        Assert.Equal((ResultCode)expected, (await child.Call<IosPayOrderResp>(OpCode.IosPayOrder, new IosPayOrderReq { StoreId = storeId })).Result);
        Assert.Equal((ResultCode)expected, (await child.Call<WxNativePayOrderResp>(OpCode.WxNativePayOrder, new WxNativePayOrderReq { StoreId = storeId })).Result);
    }

    [Fact]
    public async Task A_member_without_an_end_buys_no_further_membership()
    {
        using var child = await SignedIn("device-a");
        // The membership without an end has to be paid first, as an unsettled order would not
        // block the next one.
        Assert.Equal(200, (await Settle((await WxOrder(child, Forever)).Prepayid, child)).Status);

        var again = await child.Call<WxPayOrderResp>(OpCode.WxPayOrder, new WxPayOrderReq { StoreId = Month });

        Assert.Equal(ResultCode.OrderVipStateError, again.Result);
        Assert.Null(again.Info);
        // An end time of 0 together with tier 5 means the membership does not run out, so 0 must
        // not be read as already expired.
        Assert.Equal((5, 0L), (AppMembership.Tier(await Account(child)), (await Account(child)).EndTime));
    }

    [Fact]
    public async Task A_coupon_item_needs_the_coupon_and_uses_it_up()
    {
        using var child = await SignedIn("device-a");
        // The coupon has to be held before the order is made; without it the order is refused with
        // OrderVipStateError.
        await child.Call<UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 1 });

        Assert.Equal(200, (await Settle((await WxOrder(child, CouponYear)).Prepayid, child)).Status);

        Assert.Equal(4, AppMembership.Tier(await Account(child)));
        Assert.False((await child.Call<UserCouponResp>(OpCode.UserCoupon, new UserCouponReq())).HasCoupon);
        // The used coupon stays in the list marked as used, while HasCoupon looks only at whether
        // one can still be spent.
        Assert.Equal(1, Assert.Single((await child.Call<UserCouponListResp>(OpCode.UserCouponList, new UserCouponListReq())).Coupons).IsUsed);
        // With the coupon spent, the item is refused just as for a user who never had one.
        Assert.Equal(ResultCode.OrderVipStateError, (await child.Call<WxPayOrderResp>(OpCode.WxPayOrder, new WxPayOrderReq { StoreId = CouponYear })).Result);
    }

    [Fact]
    public async Task A_course_item_grants_its_course()
    {
        using var child = await SignedIn("device-a");

        Assert.Equal(200, (await Settle((await WxOrder(child, Course)).Prepayid, child)).Status);

        var account = await Account(child);
        // A course raises the unlocked course count and leaves the membership tier at 0.
        Assert.Equal((0, 1), (AppMembership.Tier(account), account.UnlockedCourseNum));
    }

    [Fact]
    public async Task A_second_membership_extends_the_first()
    {
        using var child = await SignedIn("device-a");
        await Settle((await WxOrder(child, Month)).Prepayid, child);
        // Ten of the first 30 days pass, leaving 20, so the second purchase is made while the
        // first still runs.
        Time.Advance(TimeSpan.FromDays(10));

        await Settle((await WxOrder(child, Month)).Prepayid, child);

        // The new 30 days are added to the old end: 20 left plus 30 is 50 from the present time.
        // Counting from the day of purchase would give only 30 and lose the rest.
        Assert.Equal(Now + 50 * Storage.Entitlements.Day, (await Account(child)).EndTime);
        // One day past the 50 that were left, the tier falls back to 0 with no further call needed
        // to end it.
        Time.Advance(TimeSpan.FromDays(51));
        Assert.Equal(0, AppMembership.Tier(await Account(child)));
    }

    [Fact]
    public async Task Store_data_lists_the_store_table_rows_whole()
    {
        using var child = await SignedIn("device-a");

        var data = await child.Call<StoreDataResp>(OpCode.StoreData, new UserDataReq());

        Assert.Equal(ResultCode.Success, data.Result);
        // Compares whole rows in table order, so a changed field or a reordered list fails here.
        Assert.Equal(Items, data.StoreList);
        Assert.Equal(ResultCode.DataError, (await child.Call<StorePayStateResp>(OpCode.StorePayState, new StorePayStateReq { StoreId = 7 })).Result);
    }
}
