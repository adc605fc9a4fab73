/*
 * Follows grants from payment and redeem codes through to the learning rules. The two unlock tests
 * share one shape: placing a locked good is refused with Unlock, the grant is made, and the
 * identical Place call then succeeds, so the grant explains the change. Orders are made through
 * the child's client, while Settle pays them by a separate web form. The last test looks at orders
 * by themselves, told apart by request id.
 */
using Network;

namespace LocalServer.Tests.Learning;

// What the store grants is what the learning rules see: a bought course unlocks as a learned one,
// a membership unlocks the members' goods, and a resent order makes no second order.
public class PurchaseUnlockTests : LearningTestBase
{
    /// <summary>
    /// Settlement is a plain form post outside the opcode protocol, so it does not go through
    /// ApiClient.
    /// </summary>
    private readonly HttpClient web = new();

    /// <summary>
    /// Identifies the payer by uid and token in the form itself. An HTTP error status is returned
    /// rather than thrown, so the caller has to assert 200.
    /// </summary>
    private async Task<int> Settle(ApiClient payer, string prepayId)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["prepayId"] = prepayId, ["uid"] = payer.Uid, ["token"] = payer.Token });
        using var response = await web.PostAsync(Server.BaseUrl + "/platform/pay/settle", form);
        return (int)response.StatusCode;
    }

    [Fact]
    public async Task A_bought_course_unlocks_its_goods_and_counts_among_the_unlocked_courses()
    {
        using var child = await SignedIn("buys-course");
        var home = await Home(child);
        Assert.Equal(ResultCode.Unlock, (await Place(child, home, TestTables.CourseGood, 0, 0)).Result);

        // The CourseItem row unlocks course 10101, the one CourseGood requires.
        var order = await child.Call<WxPayOrderResp>(OpCode.WxPayOrder, new WxPayOrderReq { StoreId = TestTables.CourseItem });
        Assert.Equal(200, await Settle(child, order.Info.Prepayid));

        Assert.Equal(ResultCode.Success, (await Place(child, home, TestTables.CourseGood, 0, 0)).Result);
        Assert.Equal(1, (await Account(child)).UnlockedCourseNum);
        // Learning the bought course counts it once.
        await child.Call<CreateCourseInfoResp>(OpCode.CreateCourseInfo, new CreateCourseInfoReq { CourseId = TestTables.FirstCourse });
        Assert.Equal(1, (await Account(child)).UnlockedCourseNum);
    }

    [Fact]
    public async Task A_redeemed_membership_unlocks_the_members_goods()
    {
        using var child = await SignedIn("redeems");
        var home = await Home(child);
        Assert.Equal(ResultCode.Unlock, (await Place(child, home, TestTables.MemberGood, 0, 0)).Result);

        // The expiry is one day ahead of the test's own Time, not of the machine's clock.
        var code = Server.IssueRedeemCode(0, Time.GetUtcNow().AddDays(1));
        await child.Call<CodeExchangeResp>(OpCode.CodeExchange, new CodeExchangeReq { Code = code });

        Assert.Equal(ResultCode.Success, (await Place(child, home, TestTables.MemberGood, 0, 0)).Result);
        Assert.Equal(1, AppMembership.Tier(await Account(child)));
    }

    /// <summary>
    /// The three requests have equal bodies and differ just in request id: 7 and 7 give one order,
    /// 8 gives another, so buying the same item again stays possible.
    /// </summary>
    [Fact]
    public async Task An_order_resent_with_its_request_id_is_the_same_order()
    {
        using var child = await SignedIn("resends-order");

        var first = await child.Call<WxPayOrderResp>(OpCode.WxPayOrder, new WxPayOrderReq { StoreId = TestTables.CourseItem }, requestId: 7);
        var resent = await child.Call<WxPayOrderResp>(OpCode.WxPayOrder, new WxPayOrderReq { StoreId = TestTables.CourseItem }, requestId: 7);
        var another = await child.Call<WxPayOrderResp>(OpCode.WxPayOrder, new WxPayOrderReq { StoreId = TestTables.CourseItem }, requestId: 8);

        Assert.Equal(ResultCode.Success, first.Result);
        Assert.Equal(first.Info.Orderid, resent.Info.Orderid);
        Assert.NotEqual(first.Info.Orderid, another.Info.Orderid);
    }
}
