/*
 * Runs phone sign-in, address entry, code redemption, payment and a receipt check against one
 * server, then searches the captured log for the private values used on the way. The log is read
 * once, after the last step, so a new step belongs before that read and its private values in the
 * list at the end. Two lines that must be present are checked first, so an empty log cannot pass.
 */
using Network;

namespace LocalServer.Tests.Commerce;

public class CommerceLogTests : CommerceTestBase
{
    [Fact]
    public async Task A_whole_run_logs_no_phone_address_token_or_redeem_code()
    {
        const string phone = "13812345678";
        var codeReply = await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = phone });
        Assert.Equal(ResultCode.Success, codeReply.Result);
        // The sign-in code exists only after the PhoneLoginCode request above, and is read from
        // the server directly.
        var signIn = await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, new PhoneLoginReq { Phone = phone, Code = Server.PeekPhoneCode(phone)!.Value });
        (Client.Uid, Client.Token) = (signIn.User.UserId, signIn.Token);
        var prize = AddressTests.Prize;
        var code = Server.IssueRedeemCode(1, Time.GetUtcNow().AddDays(30));

        await Client.Call<UserChannelYearSaveAddressResp>(OpCode.UserChannelYearSaveAddress, prize);
        await Client.Call<InitAddressResp>(OpCode.InitAddress, new InitAddressReq { Name = prize.Username, Phone = prize.Phone, Address = prize.Address });
        await Client.Call<CodeExchangeResp>(OpCode.CodeExchange, new CodeExchangeReq { Code = code });
        // Sends the used code again so that what this path logs is searched too.
        await Client.Call<CodeExchangeResp>(OpCode.CodeExchange, new CodeExchangeReq { Code = code });
        var info = await WxOrder(Client, Month);
        await Settle(info.Prepayid, Client);
        // The wrong token contains the real one, so logging the rejected value would also be
        // caught.
        await Settle(info.Prepayid, Client.Uid, "wrong" + Client.Token);
        // Puts the token in a query string, where a logged request address would reveal it.
        await Get($"/appSell/?ifConvertibility=1&system=ANDROID&uid={Client.Uid}&token={Uri.EscapeDataString(Client.Token)}");
        var ios = await Client.Call<IosPayOrderResp>(OpCode.IosPayOrder, new IosPayOrderReq { StoreId = Forever });
        var receipt = Server.AppStoreReceipt("test.forever", "tx-log");
        await Client.Call<IosPayVerifyReceiptResp>(OpCode.IosPayVerifyReceipt, new IosPayVerifyReceiptReq { StoreId = Forever, OrderId = ios.OrderId, Receipt = receipt });

        var log = Log.All;
        Assert.Contains("Operation 1021", log);
        // The masked form must appear, while the loop below forbids the full code.
        Assert.Contains(Storage.RedeemCodes.Mask(code), log);
        foreach (var secret in new[] { phone, prize.Phone, prize.Address, prize.Username, Client.Token, code, receipt, info.Sign, info.Prepayid })
            Assert.DoesNotContain(secret, log);
    }
}
