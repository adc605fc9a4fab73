/*
 * Checks that the app's platform code works against a running LocalGameServer, over HTTP and with
 * no stubbed replies. The constructor starts the server with a one-row store table and writes its
 * address into the app's resource. The tests then drive the app through Refresh, the error handler
 * or the payment sheet, or speak to the server's API through Call, and compare what both sides
 * hold. The app keeps its state in static singletons, so these are cleared before and after each
 * test.
 */
extern alias server;

using Engine;
using Google.Protobuf;
using GameSystems.App;
using Gui;
using Host;
using server::LocalServer;
using server::LocalServer.Platform;

namespace App.Tests.Platform;

// The platform routes as the local game server itself serves them, beside its API.
[Collection(AnalyticsCollection.Name)]
public sealed class LocalServerPlatformTests : PlatformTest
{
    /// <summary>
    /// The server gets this same object, so a test can read the errors and payments the server
    /// recorded without asking over HTTP.
    /// </summary>
    private readonly PlatformServices platform = new();
    private readonly LocalGameServer game = new();
    private readonly string baseUrl;

    public LocalServerPlatformTests()
    {
        // The server has to start before the resource is written, because its address is known
        // only from what Start returns.
        baseUrl = game.Start(new LocalServerOptions
        {
            Platform = platform, Tables = LocalServer.Rules.GameTables.Read(new Dictionary<string, byte[]> { ["store_id.bytes"] = StoreTable }),
        });
        // Only the start address is given here; the other addresses checked below come from the
        // reply to the refresh.
        UseResource($$"""{ "StartUrl": "{{baseUrl}}/appApi/urls" }""");
        GRoot.ResetInstance();
        PlatformUtil.platform = null;
        NativeToAppBridge.instance = null;
    }

    /// <summary>
    /// The app side is taken down while the server still runs, and the base class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        HostActivity.Uninstall();
        PlatformUtil.platform = null;
        NativeToAppBridge.instance = null;
        GRoot.ResetInstance();
        game.Dispose();
        base.Dispose();
    }

    private void Refresh()
    {
        // The coroutine moves on only while the host is stepped. StepUntil returns false if the
        // refresh never ends, which fails the calling test here.
        var run = CoroutineHelper.Run(PackageInfo.RequestRemoteUrls());
        Assert.True(Host.StepUntil(() => run.isDone));
    }

    [Fact]
    public void The_refresh_points_the_app_at_the_running_server()
    {
        Refresh();

        Assert.Equal(game.ApiUrl, PackageInfo.inst.ApiUrl);
        Assert.Equal(game.CdnWarnUrl, PackageInfo.inst.CdnWarnUrl);
        Assert.Equal(baseUrl + "/simpleApi/v2/collectError/", PackageInfo.inst.ErrInfoUrl);
        Assert.Equal(baseUrl + "/appSell/", PackageInfo.inst.PaymentUrl);
        // A refresh that cannot reach its server opens an alert, so an empty list shows the
        // request went through at once.
        Assert.Empty(Alerts);
    }

    [Fact]
    public void An_error_is_collected_by_the_running_server()
    {
        Refresh();
        var handler = new GameObject("ErrorReport").AddComponent<ExceptionHandler>();
        try
        {
            Debug.LogError("sky table has no row 0");
            Host.Step();
            // Both conditions are needed: the queue can already be empty while the last upload is
            // still under way.
            Assert.True(Host.StepUntil(() => !handler.IsUploading && handler.WaitingUploads == 0));

            // The server answers 200 to the details only under the signature it gave for the fingerprint.
            Assert.Contains(Logs.Messages(LogType.Log), m => m == "@@@@@@[ErrorReport][info][respInfoReport.status]：200");
            Assert.Contains("sky table has no row 0", Assert.Single(platform.Errors.Reports()).Info);
        }
        finally
        {
            // The handler lives on a scene object, so it is destroyed even when an assertion fails
            // and cannot report errors of later tests.
            Engine.Object.DestroyImmediate(handler.gameObject);
        }
    }

    [Fact]
    public async Task A_purchase_paid_on_the_sheet_is_settled_on_the_running_server_and_grants_the_membership()
    {
        using var api = new HttpClient();
        // The visitor login yields the user id and token that the order, the payment sheet and the
        // account query all use.
        var signIn = Network.VisitorLoginResp.Parser.ParseFrom(await Call(api, "", "", Network.OpCode.VisitorLogin,
            new Network.VisitorLoginReq { Code = "device-platform-test", Channel = "test" }));
        var (uid, token) = (signIn.User.UserId, signIn.Token);
        var order = Network.WxPayOrderResp.Parser.ParseFrom(await Call(api, uid, token, Network.OpCode.WxPayOrder, new Network.WxPayOrderReq { StoreId = 101 }));
        Assert.Equal(Network.ResultCode.Success, order.Result);
        var activity = HostActivity.Install(new HostSettings { ServerUrl = baseUrl, SignedInUser = () => (uid, token) });
        var recorder = new NotificationRecorder(PlatformDesktop.BuySucceeded, PlatformDesktop.BuyFailed);
        // The recorder is registered before the payment starts, since it sees only notifications
        // sent after that.
        AppFacade.GetInstance().RegisterMediator(recorder);

        var info = order.Info;
        PlatformUtil.GetInstance().WXPay(info.Appid, info.Partnerid, info.Prepayid, info.Package, info.Noncestr, info.Timestamp, info.Sign);
        // The sheet is there only after WXPay. A click is a press and a release at one point, 10
        // units inside the button's corner.
        var pay = activity.Payment.Sheet!.PayButton.ScreenRect;
        GRoot.Instance.ProcessPointer(pay.X + 10, pay.Y + 10, true);
        GRoot.Instance.ProcessPointer(pay.X + 10, pay.Y + 10, false);
        Assert.True(Host.StepUntil(() => recorder.Seen.Count > 0));

        // Single also fails if a failure notification arrived beside the success, as the recorder
        // listens for both names.
        Assert.Equal((PlatformDesktop.BuySucceeded, (object?)0), Assert.Single(recorder.Seen));
        Assert.True(platform.Payments.IsPaid(info.Prepayid));
        // The account is asked for again over the API, so the membership is proved by the server's
        // state and not by the app's notification.
        var account = Network.UserAccountResp.Parser.ParseFrom(await Call(api, uid, token, Network.OpCode.UserAccount, new Network.UserAccountReq()));
        Assert.Equal(1, account.VipState);
    }

    [Fact]
    public async Task A_year_member_on_the_running_server_is_a_year_member_in_the_app()
    {
        using var api = new HttpClient();
        var signIn = Network.VisitorLoginResp.Parser.ParseFrom(await Call(api, "", "", Network.OpCode.VisitorLogin,
            new Network.VisitorLoginReq { Code = "device-year-member", Channel = "test" }));
        var (uid, token) = (signIn.User.UserId, signIn.Token);
        // The code is taken straight from the server object; only its exchange goes through the
        // API.
        var code = game.IssueRedeemCode(1, DateTimeOffset.UtcNow.AddDays(30));
        var redeemed = Network.CodeExchangeResp.Parser.ParseFrom(await Call(api, uid, token, Network.OpCode.CodeExchange, new Network.CodeExchangeReq { Code = code }));
        Assert.Equal(Network.CodeExchangeStatus.CodeExchangeSuccess, redeemed.Status);

        var account = Network.UserAccountResp.Parser.ParseFrom(await Call(api, uid, token, Network.OpCode.UserAccount, new Network.UserAccountReq()));
        // As the scripts hand the reply over: its fields by name, numbers as numbers.
        LocalUserInfoHelper.Instance.SetUserAccountInfo(
            $$"""{ "result": "{{account.Result}}", "vipState": {{account.VipState}}, "yearSign": {{account.YearSign}}, "unitSign": {{account.UnitSign}} }""");

        // Level 4 follows from yearSign 1 while vipState is below 2; with vipState 2 or 3 the
        // helper gives 5.
        Assert.Equal(4, LocalUserInfoHelper.Instance.GetUserVip());
    }

    // One store item: a month's membership.
    private static byte[] StoreTable => new Config.xresloader_datablocks
    {
        Header = new Config.xresloader_header { Count = 1 },
        DataBlock = { new Config.store { Id = 101, Identifier = "test.month", UplockVipLevel = 1, Days = 30, PriceWx = 3000 }.ToByteString() },
    }.ToByteArray();

    /// <summary>
    /// Wraps one request in the common envelope, posts it and returns the body of the reply message
    /// with the same command number. Single throws if the reply holds no such message or more than
    /// one.
    /// </summary>
    private async Task<byte[]> Call(HttpClient api, string uid, string token, Network.OpCode op, Google.Protobuf.IMessage request)
    {
        var envelope = new Network.CommonReq { Uid = uid, Token = token, Msgarr = { new Network.Submsg { Cmd = (int)op, Body = request.ToByteString() } } };
        using var response = await api.PostAsync(game.ApiUrl, new ByteArrayContent(envelope.ToByteArray()));
        var reply = Network.CommonResp.Parser.ParseFrom(await response.Content.ReadAsByteArrayAsync());
        return reply.Msgarr.Single(m => m.Cmd == (int)op).Body.ToByteArray();
    }
}
