/*
 * Checks that a payment made on the app's sheet reaches the server and changes the user's account
 * there. The test talks to the local server directly with protobuf messages, using the signed-in
 * user's id and token, to read the store table and create an order. It then hands that order to
 * the platform's payment call, presses the sheet's pay button and asks the server for the account
 * again.
 */
using System.Text.Json;
using Desktop;
using GameSystems.App;
using Google.Protobuf;
using Gui;
using Host;
using Network;

namespace EndToEnd;

// The store of the app as the desktop program starts it: the local server sells the app's own store
// table, and the payment sheet pays as the signed-in user.
public sealed class StoreTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("endtoend-store-").FullName;
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        SharedContent.TryDelete(data);
    }

    [Fact]
    public void A_phone_payment_on_the_sheet_makes_the_signed_in_user_a_member()
    {
        using var run = new AppRun(data);
        run.ShowsHome();
        var proxy = AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;
        var api = run.Backend.Server.ApiUrl;

        var store = StoreDataResp.Parser.ParseFrom(Call(api, proxy, OpCode.StoreData, new UserDataReq()));
        var source = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentCache.FindSources()!, "config", "store_id.json")));
        // Compares the ids as sequences, so the order of the rows matters as well as their
        // presence.
        Assert.Equal(source.RootElement.EnumerateArray().Select(r => r.GetProperty("id").GetInt32()), store.StoreList.Select(r => r.Id));
        Assert.Equal(run.Backend.BaseUrl + "/appSell/", PackageInfo.inst.PaymentUrl);

        var order = WxPayOrderResp.Parser.ParseFrom(Call(api, proxy, OpCode.WxPayOrder, new WxPayOrderReq { StoreId = 101 })).Info;
        PlatformUtil.GetInstance().WXPay(order.Appid, order.Partnerid, order.Prepayid, order.Package, order.Noncestr, order.Timestamp, order.Sign);
        // The sheet is read right after WXPay without a step between, so the call must have opened
        // it by the time it returns.
        var sheet = HostActivity.Current!.Payment.Sheet!;
        var pay = sheet.PayButton.ScreenRect;
        GRoot.Instance.ProcessPointer(pay.X + 10, pay.Y + 10, true);
        GRoot.Instance.ProcessPointer(pay.X + 10, pay.Y + 10, false);
        // The sheet going away marks the payment as finished; the account is asked for only after
        // that.
        Assert.True(run.StepUntil(() => HostActivity.Current!.Payment.Sheet is null));

        var account = UserAccountResp.Parser.ParseFrom(Call(api, proxy, OpCode.UserAccount, new UserAccountReq()));
        // Read from a fresh server reply, so state held by the client cannot satisfy it.
        Assert.Equal(1, account.VipState);
    }

    private byte[] Call(string api, ServerProxy proxy, OpCode op, IMessage request)
    {
        // Wraps the request as the one message of an envelope that carries the user's credentials.
        var envelope = new CommonReq { Uid = proxy.userID, Token = proxy.token, Msgarr = { new Submsg { Cmd = (int)op, Body = request.ToByteString() } } };
        using var response = http.Send(new HttpRequestMessage(HttpMethod.Post, api) { Content = new ByteArrayContent(envelope.ToByteArray()) });
        var reply = CommonResp.Parser.ParseFrom(response.Content.ReadAsStream());
        // Single throws unless exactly one reply message has the requested command, so a missing
        // or doubled answer fails the test here.
        return reply.Msgarr.Single(m => m.Cmd == (int)op).Body.ToByteArray();
    }
}
