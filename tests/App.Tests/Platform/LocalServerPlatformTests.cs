extern alias server;

using Engine;
using GameSystems.App;
using Gui;
using Host;
using server::LocalServer;
using server::LocalServer.Platform;

namespace App.Tests.Platform;

// The platform routes as the local game server itself serves them, beside its API.
public sealed class LocalServerPlatformTests : PlatformTest
{
    private readonly PlatformServices platform = new();
    private readonly LocalGameServer game = new();
    private readonly string baseUrl;

    public LocalServerPlatformTests()
    {
        baseUrl = game.Start(new LocalServerOptions { Platform = platform });
        UseResource($$"""{ "StartUrl": "{{baseUrl}}/appApi/urls" }""");
        GRoot.ResetInstance();
        PlatformUtil.platform = null;
        NativeToAppBridge.instance = null;
    }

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
            Assert.True(Host.StepUntil(() => !handler.IsUploading && handler.WaitingUploads == 0));

            // The server answers 200 to the details only under the signature it gave for the fingerprint.
            Assert.Contains(Logs.Messages(LogType.Log), m => m == "@@@@@@[ErrorReport][info][respInfoReport.status]：200");
            Assert.Contains("sky table has no row 0", Assert.Single(platform.Errors.Reports()).Info);
        }
        finally
        {
            Engine.Object.DestroyImmediate(handler.gameObject);
        }
    }

    [Fact]
    public void A_purchase_paid_on_the_sheet_is_settled_on_the_running_server()
    {
        var activity = HostActivity.Install(new HostSettings { ServerUrl = baseUrl });
        var recorder = new NotificationRecorder(PlatformDesktop.BuySucceeded, PlatformDesktop.BuyFailed);
        AppFacade.GetInstance().RegisterMediator(recorder);
        var order = platform.Payments.Create(41, 0, 600);

        PlatformUtil.GetInstance().WXPay("wx-app", "partner-1", order.PrepayId, "Sign=WXPay", "nonce", "1714550400", "sign");
        var pay = activity.Payment.Sheet!.PayButton.ScreenRect;
        GRoot.Instance.ProcessPointer(pay.X + 10, pay.Y + 10, true);
        GRoot.Instance.ProcessPointer(pay.X + 10, pay.Y + 10, false);
        Assert.True(Host.StepUntil(() => recorder.Seen.Count > 0));

        Assert.Equal((PlatformDesktop.BuySucceeded, (object?)0), Assert.Single(recorder.Seen));
        Assert.True(platform.Payments.IsPaid(order.PrepayId));
    }
}
