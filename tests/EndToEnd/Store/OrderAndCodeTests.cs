/*
 * Sends store commands as notifications, or types codes on the store page, and checks the
 * notifications, notices and log lines that answer them. The base class supplies the run, the
 * recorder of seen notifications, the captured log and the step helpers. Replies from the server
 * arrive over later frames, so a test sends, steps until the expected notification or notice is
 * there, and only then reads its body. Receipts and codes are issued by the same local server that
 * later judges them.
 */
using Store;

namespace EndToEnd.Store;

// The app-store order, receipt and restore commands the scripts feed, and redeem codes typed on the
// page, against the local server.
public sealed class OrderAndCodeTests : StoreTest
{
    private const int Month = 101;
    private const string MonthProduct = "learningapp.vip.month";

    /// <summary>
    /// Builds the table a command takes as its body. The key names are part of the contract, and
    /// they differ: a new order reads receipt, while verify and restore read transationReceipt. A
    /// repeated key throws.
    /// </summary>
    private static Dictionary<string, object> Body(params (string Key, object Value)[] entries) => entries.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>
    /// The latest notification of that name. It throws when none was seen, so callers wait for the
    /// count first, and it suits only names whose body is a dictionary, not those that carry a bare
    /// item id.
    /// </summary>
    private (string Name, Dictionary<string, object> Body) Last(string name) =>
        Seen.Seen.Where(s => s.Name == name).Select(s => (s.Name, (Dictionary<string, object>)s.Body!)).Last();

    [Fact]
    public void An_accepted_receipt_is_a_purchase_and_its_restore_gives_the_membership_back()
    {
        OpenShown();
        // The receipt is made for the same product and transaction id that the order below names.
        var receipt = Run.Backend.Server.AppStoreReceipt(MonthProduct, "tx-1");

        AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRequest_NewServerOrder, Body(("itemId", Month), ("receipt", receipt), ("transactionID", "tx-1")));

        Assert.True(Run.StepUntil(() => Seen.Count(StoreNoti.BuyItem_Suc) == 1), "no success");
        // Success carries the bare item id and failure a dictionary. The cast gives both tuples
        // the same type, and the boxed 101 is then compared by value.
        Assert.Equal((StoreNoti.NetworkRespone_BuyItem_Suc, (object?)Month), Seen.Seen.First(s => s.Name == StoreNoti.NetworkRespone_BuyItem_Suc));
        Assert.True(Run.StepUntil(() => StoreScreen.Notice == "购买成功，快去学习吧！"));
        Assert.True(Logged($"[IAP][验单成功关闭交易][{Month}]["));
        Assert.DoesNotContain(Lines, l => l.Contains(receipt, StringComparison.Ordinal));
        // The log may hold the receipt's length but not its text, which the check above rules out.
        Assert.True(Logged($"][tx-1][{receipt.Length}]"));

        AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRequest_VerifyRestore, Body(("itemId", Month), ("transationReceipt", receipt)));

        Assert.True(Run.StepUntil(() => Seen.Count(StoreNoti.NetworkRespone_VerifyRestore_Suc) == 1), "no restore");
        var (_, restored) = Last(StoreNoti.NetworkRespone_VerifyRestore_Suc);
        Assert.Equal(Month, restored["itemId"]);
        Assert.Equal(1, restored["vipState"]);
        Assert.Contains((StoreNoti.UpdateVipState, (object?)1), Seen.Seen);
        Assert.Equal("1", LocalUserInfoHelper.Instance.GetUserType());
    }

    [Fact]
    public void An_order_the_server_does_not_know_fails_with_its_result_name()
    {
        // The receipt is one the server issued itself, so the unknown order id is what makes this
        // fail.
        AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRequest_VerifyTransation, Body(("itemId", Month),
            ("transationReceipt", Run.Backend.Server.AppStoreReceipt(MonthProduct, "tx-9")), ("serverOrderId", "no-such-order"), ("transactionID", "tx-9")));

        Assert.True(Run.StepUntil(() => Seen.Count(StoreNoti.NetworkRespone_BuyItem_Fail) == 1), "no failure");
        Assert.Equal("IosPayVerifyError", Last(StoreNoti.NetworkRespone_BuyItem_Fail).Body["errorCode"]);
        Assert.True(Logged($"[IAP][服务器找不到订单关闭交易][{Month}][no-such-order][tx-9]["));
        Assert.Equal(0, Seen.Count(StoreNoti.BuyItem_Suc));
    }

    [Theory]
    [InlineData("")]
    [InlineData("forged.receipt")]
    public void A_restore_of_a_receipt_the_server_did_not_sell_fails(string receipt)
    {
        // The store page is not opened here; the failure is reported by notification alone.
        AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRequest_VerifyRestore, Body(("itemId", Month), ("transationReceipt", receipt)));

        Assert.True(Run.StepUntil(() => Seen.Count(StoreNoti.NetworkRespone_VerifyRestore_Fail) == 1), "no failure");
        Assert.Equal(Body(("itemId", Month), ("errorCode", "IosPayVerifyError")), Last(StoreNoti.NetworkRespone_VerifyRestore_Fail).Body);
        Assert.Equal("0", LocalUserInfoHelper.Instance.GetUserType());
    }

    [Fact]
    public void The_app_store_purchase_start_fails_one_frame_later()
    {
        AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRequest_BuyItem, Month);
        // Checked with no frame in between: the failure must not be raised from inside the send,
        // before the sender has returned.
        Assert.Equal(0, Seen.Count(StoreNoti.NetworkRespone_BuyItem_Fail));
        Steps(2);

        Assert.Equal(Body(("itemId", Month), ("errorCode", "[Marovend Purchase Failed]")), Last(StoreNoti.NetworkRespone_BuyItem_Fail).Body);
    }

    [Fact]
    public void Redeem_codes_show_their_outcome_on_the_page_and_the_event_reports_the_same()
    {
        var server = Run.Backend.Server;
        var month = server.IssueRedeemCode(0, DateTimeOffset.UtcNow.AddDays(30));
        // Valid in itself, but of the same kind as the first. It is refused because the account
        // has by then redeemed a month, so the first case has to run before it.
        var secondMonth = server.IssueRedeemCode(0, DateTimeOffset.UtcNow.AddDays(30));
        var expired = server.IssueRedeemCode(1, DateTimeOffset.UtcNow.AddDays(-1));
        OpenShown();

        // code, notice shown, payStatus reported
        (string Code, string Notice, string Status)[] cases =
        [
            (month, "兑换成功，获得1个月会员", "1"),
            (secondMonth, "你已经兑换过月度会员了", "0"),
            ("NOSUCHCODE42", "兑换码不正确，请检查后重新输入", "0"),
            (expired, "兑换码已过期", "0"),
        ];
        foreach (var (code, notice, status) in cases)
        {
            // Three of the four cases report payStatus 0, so an earlier case's event could stand
            // in for this one if the log were kept.
            Logs.Clear();
            StoreScreen.Redeem(code);
            // The page must also have stopped loading before the next code is typed.
            Assert.True(Run.StepUntil(() => StoreScreen.Notice == notice && !StoreScreen.View!.Loading), $"no notice {notice}");
            Assert.True(Logged($"[Event][mmsc104][userType:0][userID:{Proxy.userID}][payStatus:{status}]"),
                $"no event for {notice}");
            Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains(code, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_redeem_code_sent_while_the_page_is_closed_reaches_no_server()
    {
        var code = Run.Backend.Server.IssueRedeemCode(0, DateTimeOffset.UtcNow.AddDays(30));
        AppFacade.GetInstance().SendNotification(StoreNoti.NetworkRequest_BuyCode, code);
        // Sixty frames give a request that was wrongly sent the time to be answered and logged.
        Steps(60);

        Assert.DoesNotContain(Lines, l => l.Contains("[Event][mmsc104]", StringComparison.Ordinal));
        OpenShown();
        StoreScreen.Redeem(code);
        // The missing event does not prove that the server was left alone. Redeeming the same code
        // with success does, because a used one would be refused.
        Assert.True(Run.StepUntil(() => StoreScreen.Notice == "兑换成功，获得1个月会员"), "the code was used before");
    }
}
