/*
 * Checks payment by app store receipt: an order is made, the server object produces a receipt for
 * it, and the client sends both back to be verified. The helpers build a matching order, receipt
 * and transaction by default, so each test changes only the part it is about. IosPayVerifyError
 * answers an order that cannot be matched to the user and item, and IosPayStatusError a receipt
 * that does not hold for the order. Restoring goes by the receipt alone and must not lengthen a
 * membership.
 */
using Network;

namespace LocalServer.Tests.Commerce;

public class ReceiptTests : CommerceTestBase
{
    /// <summary>
    /// Signs in, orders the month item and makes a receipt for its product. The client is handed
    /// over undisposed, so the caller has to dispose it, which the tests do with a using on the
    /// returned value. The default transaction is the same one Verify sends.
    /// </summary>
    private async Task<(ApiClient Child, string OrderId, string Receipt)> Ordered(string device, string transaction = "tx-1")
    {
        var child = await SignedIn(device);
        var order = await child.Call<IosPayOrderResp>(OpCode.IosPayOrder, new IosPayOrderReq { StoreId = Month });
        Assert.Equal(ResultCode.Success, order.Result);
        return (child, order.OrderId, Server.AppStoreReceipt("test.month", transaction));
    }

    private static Task<IosPayVerifyReceiptResp> Verify(ApiClient child, string orderId, string receipt, string transaction = "tx-1", int storeId = Month) =>
        child.Call<IosPayVerifyReceiptResp>(OpCode.IosPayVerifyReceipt, new IosPayVerifyReceiptReq
        {
            StoreId = storeId, Receipt = receipt, OrderId = orderId, Version = 1, TransactionId = transaction,
        });

    [Fact]
    public async Task A_receipt_of_the_order_pays_it_once_even_when_sent_again()
    {
        var (child, orderId, receipt) = await Ordered("device-a");
        using var _ = child;

        var first = await Verify(child, orderId, receipt);
        var end = (await Account(child)).EndTime;
        // Time passes between the two sends, so a second grant would move the end and fail the
        // last check.
        Time.Advance(TimeSpan.FromMinutes(5));
        var again = await Verify(child, orderId, receipt);

        Assert.Equal((ResultCode.Success, 1), (first.Result, first.VipState));
        // Sending the same receipt for the same order again is answered as success, so an app that
        // missed the first reply can repeat it.
        Assert.Equal((ResultCode.Success, 1), (again.Result, again.VipState));
        Assert.Equal(end, (await Account(child)).EndTime);
    }

    [Theory]
    [InlineData("unknown order", (int)ResultCode.IosPayVerifyError)]
    [InlineData("another item", (int)ResultCode.IosPayVerifyError)]
    [InlineData("forged receipt", (int)ResultCode.IosPayStatusError)]
    [InlineData("receipt of another product", (int)ResultCode.IosPayStatusError)]
    [InlineData("another transaction", (int)ResultCode.IosPayStatusError)]
    public async Task A_receipt_that_does_not_match_its_order_is_refused(string fault, int expected)
    {
        var (child, orderId, receipt) = await Ordered("device-a");
        using var _ = child;

        // Each case spoils one value and keeps the rest valid. The forged receipt has its last two
        // characters replaced by 00, or by 11 if they already were 00, so it is sure to differ
        // from the real one. The last arm serves the case of another transaction.
        var resp = fault switch
        {
            "unknown order" => await Verify(child, "0123", receipt),
            "another item" => await Verify(child, orderId, receipt, storeId: Forever),
            "forged receipt" => await Verify(child, orderId, receipt[..^2] + (receipt.EndsWith("00") ? "11" : "00")),
            "receipt of another product" => await Verify(child, orderId, Server.AppStoreReceipt("test.forever", "tx-1")),
            _ => await Verify(child, orderId, receipt, transaction: "tx-2"),
        };

        Assert.Equal((ResultCode)expected, resp.Result);
        Assert.Equal(0, AppMembership.Tier(await Account(child)));
    }

    [Fact]
    public async Task Another_users_order_is_unknown_to_the_receipt()
    {
        var (owner, orderId, receipt) = await Ordered("device-a");
        using var _ = owner;
        using var other = await SignedIn("device-b");

        // The receipt itself is genuine, yet the answer is the one given for an unknown order, so
        // it does not reveal that the order exists.
        Assert.Equal(ResultCode.IosPayVerifyError, (await Verify(other, orderId, receipt)).Result);
        Assert.Equal(0, AppMembership.Tier(await Account(other)));
    }

    [Fact]
    public async Task One_transaction_pays_one_order()
    {
        var (child, orderId, receipt) = await Ordered("device-a");
        using var _ = child;
        await Verify(child, orderId, receipt);
        // The second order is for the same item and user, which leaves the already used
        // transaction as the only reason to refuse.
        var second = await child.Call<IosPayOrderResp>(OpCode.IosPayOrder, new IosPayOrderReq { StoreId = Month });

        Assert.Equal(ResultCode.IosPayStatusError, (await Verify(child, second.OrderId, receipt)).Result);
    }

    [Fact]
    public async Task A_restore_answers_the_membership_of_a_paid_receipt_and_grants_nothing_new()
    {
        var (child, orderId, receipt) = await Ordered("device-a");
        using var _ = child;
        using var other = await SignedIn("device-b");
        // Tried before the receipt has paid anything, to show that a genuine receipt alone
        // restores nothing.
        var before = await child.Call<IosPayVerifyReceiptResp>(OpCode.IosPayRecover, new IosPayVerifyReceiptReq { StoreId = Month, Receipt = receipt });
        await Verify(child, orderId, receipt);
        var end = (await Account(child)).EndTime;

        var restored = await child.Call<IosPayVerifyReceiptResp>(OpCode.IosPayRecover, new IosPayVerifyReceiptReq { StoreId = Month, Receipt = receipt });
        // The receipt has paid by now, but for another user, so it restores nothing here.
        var stolen = await other.Call<IosPayVerifyReceiptResp>(OpCode.IosPayRecover, new IosPayVerifyReceiptReq { StoreId = Month, Receipt = receipt });

        Assert.Equal(ResultCode.IosPayVerifyError, before.Result);
        Assert.Equal((ResultCode.Success, 1), (restored.Result, restored.VipState));
        Assert.Equal(end, (await Account(child)).EndTime);
        Assert.Equal(ResultCode.IosPayVerifyError, stolen.Result);
    }
}
