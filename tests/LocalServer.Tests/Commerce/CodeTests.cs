/*
 * Covers redeem codes and coupons. A code comes from Server.IssueRedeemCode with a type and an
 * expiry, is sent through Redeem, and is judged by the status in the reply and by the tier and
 * EndTime of the account. Coupons are gained by kind and read back through UserCoupon, for the
 * current one, and UserCouponList. Deadlines are reached by advancing the test clock Time, so
 * nothing really waits.
 */
using Network;

namespace LocalServer.Tests.Commerce;

public class CodeTests : CommerceTestBase
{
    /// <summary>
    /// Leaves the request id at 0, so a repeated code is not marked as a resend by an id of its
    /// own.
    /// </summary>
    private static Task<CodeExchangeResp> Redeem(ApiClient child, string code) =>
        child.Call<CodeExchangeResp>(OpCode.CodeExchange, new CodeExchangeReq { Code = code });

    /// <summary>
    /// The last number is the tier AppMembership derives from the account: a month gives 1 through
    /// the unit sign, a year 4 through the year sign, and type 2 gives 5 through a vipState above
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, (int)CodeExchangeType.CodeExchangeMonth, 1)]
    [InlineData(1, (int)CodeExchangeType.CodeExchangeYear, 4)]
    [InlineData(2, (int)CodeExchangeType.CodeExchangeAll, 5)]
    public async Task An_unused_code_grants_its_membership(int type, int expected, int tier)
    {
        using var child = await SignedIn("device-a");
        var code = Server.IssueRedeemCode(type, Time.GetUtcNow().AddDays(30));

        // Lower case and surrounding spaces must not stop a typed code from matching.
        var resp = await Redeem(child, " " + code.ToLowerInvariant() + " ");

        Assert.Equal((CodeExchangeStatus.CodeExchangeSuccess, (CodeExchangeType)expected), (resp.Status, resp.Type));
        Assert.Equal(tier, AppMembership.Tier(await Account(child)));
    }

    [Fact]
    public async Task A_code_is_used_once_even_when_its_request_is_sent_again()
    {
        using var child = await SignedIn("device-a");
        using var other = await SignedIn("device-b");
        var code = Server.IssueRedeemCode(1, Time.GetUtcNow().AddDays(30));

        await Redeem(child, code);
        // Taken after the first use; an equal EndTime after the resend shows that the year was not
        // added twice.
        var end = (await Account(child)).EndTime;
        var resend = await Redeem(child, code);
        var stranger = await Redeem(other, code);

        // The user who redeemed the code gets success again, while a different user gets
        // CodeExchangeUsed.
        Assert.Equal(CodeExchangeStatus.CodeExchangeSuccess, resend.Status);
        Assert.Equal(end, (await Account(child)).EndTime);
        Assert.Equal(CodeExchangeStatus.CodeExchangeUsed, stranger.Status);
        Assert.Equal(0, AppMembership.Tier(await Account(other)));
    }

    [Fact]
    public async Task Unknown_expired_and_second_month_codes_grant_nothing()
    {
        using var child = await SignedIn("device-a");
        var expired = Server.IssueRedeemCode(1, Time.GetUtcNow().AddMinutes(1));
        var month = Server.IssueRedeemCode(0, Time.GetUtcNow().AddDays(30));
        var secondMonth = Server.IssueRedeemCode(0, Time.GetUtcNow().AddDays(30));
        // Two minutes pass the one-minute expiry and leave the two 30-day codes valid.
        Time.Advance(TimeSpan.FromMinutes(2));

        Assert.Equal(CodeExchangeStatus.CodeExchangeNonexist, (await Redeem(child, "NOSUCHCODE12")).Status);
        var late = await Redeem(child, expired);
        // An expired code is told apart from an unknown one: it fails with a message instead of
        // Nonexist.
        Assert.Equal(CodeExchangeStatus.CodeExchangeFailed, late.Status);
        Assert.NotEmpty(late.Msg);
        Assert.Equal(0, AppMembership.Tier(await Account(child)));
        await Redeem(child, month);
        var end = (await Account(child)).EndTime;

        // This code is itself unused; the month membership already held is what blocks it, and
        // EndTime must stay where it was.
        Assert.Equal(CodeExchangeStatus.CodeExchangeMonthHad, (await Redeem(child, secondMonth)).Status);
        Assert.Equal(end, (await Account(child)).EndTime);
    }

    [Theory]
    [InlineData("", (int)ResultCode.ProtocParaLost)]
    [InlineData("   ", (int)ResultCode.ProtocParaLost)]
    public async Task An_empty_code_is_refused(string code, int expected)
    {
        using var child = await SignedIn("device-a");

        var resp = await Redeem(child, code);

        // A blank code is refused in Result, and Status reads Nonexist as for an unknown code.
        Assert.Equal(((ResultCode)expected, CodeExchangeStatus.CodeExchangeNonexist), (resp.Result, resp.Status));
    }

    [Fact]
    public async Task A_gained_coupon_holds_until_its_deadline_and_gaining_again_keeps_it()
    {
        using var child = await SignedIn("device-a");
        Assert.False((await child.Call<UserCouponResp>(OpCode.UserCoupon, new UserCouponReq())).HasCoupon);

        var gained = await child.Call<UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 1, AppChannel = "test" });
        // A fresh grant one day later would carry a later deadline, so equal coupons below show
        // that the first was kept.
        Time.Advance(TimeSpan.FromDays(1));
        var again = await child.Call<UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 1 });
        var current = await child.Call<UserCouponResp>(OpCode.UserCoupon, new UserCouponReq());

        Assert.Equal((ResultCode.Success, "test"), (gained.Result, gained.AppChannel));
        Assert.Equal(gained.Coupon, again.Coupon);
        Assert.Equal((true, 1, gained.Coupon.EndTime), (current.HasCoupon, current.CouponId, current.EndTime));
        // Tells milliseconds from seconds: 1L << 31 is 2,147,483,648, which a Unix time in seconds
        // does not reach until 2038.
        Assert.True(current.EndTime > 1L << 31);
        // With the day already gone, the clock now stands one day plus Lifetime after the gain.
        Time.Advance(Storage.Coupons.Lifetime);
        Assert.False((await child.Call<UserCouponResp>(OpCode.UserCoupon, new UserCouponReq())).HasCoupon);
        // The expired coupon stays in the list, and a single entry shows that gaining twice did
        // not add a second.
        Assert.Single((await child.Call<UserCouponListResp>(OpCode.UserCouponList, new UserCouponListReq())).Coupons);
    }

    [Fact]
    public async Task An_unknown_coupon_kind_is_refused_and_coupons_stay_with_their_user()
    {
        using var child = await SignedIn("device-a");
        using var other = await SignedIn("device-b");

        Assert.Equal(ResultCode.DataError, (await child.Call<UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 5 })).Result);
        await child.Call<UserGainCouponResp>(OpCode.UserGainCoupon, new UserGainCouponReq { CouponId = 0 });

        Assert.Empty((await other.Call<UserCouponListResp>(OpCode.UserCouponList, new UserCouponListReq())).Coupons);
        Assert.False((await other.Call<UserCouponResp>(OpCode.UserCoupon, new UserCouponReq())).HasCoupon);
    }
}
